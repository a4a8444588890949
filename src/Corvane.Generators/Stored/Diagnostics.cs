/*
 * Defines the errors that TypePlan collects while it plans a type; the placeholders are filled by
 * position, so each message must keep the order of the arguments that TypePlan passes.
 */
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Stored;

internal static class Diagnostics
{
    /// <summary>
    /// {0} is the type and member, such as Player.speed, and {2} is the reason that Codec.For gives
    /// back.
    /// </summary>
    public static readonly DiagnosticDescriptor UnknownType = new(
        "CV0001",
        "Stored member of a type that content cannot hold",
        "The stored member '{0}' has the type '{1}', which content cannot hold: {2}",
        "Stored",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Unreachable = new(
        "CV0002",
        "Stored type that generated code cannot name",
        "The type '{0}' has stored members but is private to its container; make it internal or public",
        "Stored",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotSettable = new(
        "CV0003",
        "Stored property without both accessors",
        "The stored property '{0}' needs a getter and a setter",
        "Stored",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
