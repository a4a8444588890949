/*
 * Writes, as C# source text, the functions through which Lua calls bound .NET members, together
 * with the install lines that register them and the reference lines that list them. A set of
 * methods passes from Callables to Prepare, which turns each signature into an Overload or reports
 * why it cannot, and then to WriteCall, which writes the reading of arguments, the call and the
 * pushing of results. Values, indexers and events are written directly by their Bind methods.
 * Classify gives the ScriptType whose Check, Read and Push templates are filled with stack slots
 * and argument numbers; a null from it means a diagnostic and no binding. The methods share one
 * counter for the names F0, F1 and so on, the buffers for functions, install lines and reference,
 * and lastResults, which must be read before the next call of Callables.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corvane.Generators.Scripting;

/// <summary>
/// The C API road: the C functions of methods, constructors, properties, fields, indexers, events and extension
/// methods, each of which reads its arguments from the Lua stack and reports a failure with a mark.
/// </summary>
internal sealed partial class GlueWriter
{
    // ---- Methods and constructors -------------------------------------------------------------------------------

    private enum CallKind
    {
        /// <summary>
        /// Instance and Extension calls find self in stack slot 1, so their arguments start at slot
        /// 2; Static and Constructor calls have no self and start at slot 1.
        /// </summary>
        Instance,
        Static,
        Constructor,
        Extension,
    }

    /// <summary>
    /// One bindable signature, filled by Prepare and read by Callables and WriteCall. For M(int a,
    /// out int b, int c = 3), Stack holds a and c, All holds a, b and c, Least is 1 and Most is 2.
    /// </summary>
    private sealed class Overload
    {
        public IMethodSymbol Method = null!;
        /// <summary>
        /// The parameters that a script passes, in stack order. Out parameters are left out, and so
        /// is a ScriptArguments parameter, which has no single type to check.
        /// </summary>
        public List<(IParameterSymbol Parameter, ScriptType Type)> Stack = new();
        /// <summary>
        /// Each parameter after self in the order of the declaration, which is the order of the
        /// call. The type is null for a ScriptArguments parameter.
        /// </summary>
        public List<(IParameterSymbol Parameter, ScriptType? Type)> All = new();
        public int Least;
        /// <summary>
        /// Becomes int.MaxValue when the last parameter takes any number of values; the writers
        /// test for that value to leave out an upper bound.
        /// </summary>
        public int Most;
        /// <summary>
        /// The rank among overloads, lower being tried first: 8 for a params or ScriptArguments
        /// parameter, 4 for each object, 1 for each long or ulong.
        /// </summary>
        public int Looseness;
        /// <summary>
        /// Stays null for void methods and for constructors; WriteCall pushes a constructed object
        /// by a path of its own.
        /// </summary>
        public ScriptType? Result;

        /// <summary>The last parameter, when it takes the rest of the values as <c>ScriptArguments</c>.</summary>
        public IParameterSymbol? Rest;
    }

    /// <summary>
    /// Compares the full name, because a generator sees symbols of the compiled program and not
    /// loaded types.
    /// </summary>
    private static bool IsScriptArguments(ITypeSymbol type) =>
        type.ToDisplayString() == "Corvane.Scripting.Binding.ScriptArguments";

    /// <summary>Writes the C function of an overload set; null when none of them could be bound.</summary>
    private string? Callables(string member, List<IMethodSymbol> methods, CallKind kind, INamedTypeSymbol owner)
    {
        var overloads = new List<Overload>();
        foreach (var method in methods)
        {
            // Prepare has already reported the reason when it gives null, so one unbindable
            // overload drops out and the others are still bound.
            if (Prepare(method, kind) is { } overload)
                overloads.Add(overload);
        }

        if (overloads.Count == 0)
            return null;
        // The written branches are tried from top to bottom and the first match returns, so the
        // order decides the overload. M(int) with looseness 0 comes before M(object) with 4, and
        // on a tie the one with fewer arguments goes first. The sort is stable, so full ties keep
        // the order given.
        overloads = overloads.OrderBy(o => o.Looseness).ThenBy(o => o.Most).ToList();
        var counts = overloads.Select(ResultCount).Distinct().ToList();
        // A fixed count is kept only if the overloads agree on it; a set with counts 1 and 2 gives
        // -1.
        lastResults = counts.Count == 1 ? counts[0] : -1;

        var self = kind is CallKind.Instance or CallKind.Extension ? 1 : 0;
        var name = "F" + counter++;
        var body = new StringBuilder();
        if (overloads.Count == 1)
        {
            // A lone overload needs no type tests to be chosen: CheckCount is given the bounds,
            // and the Read expressions deal with the types. The local must be called n, because
            // the text from WriteCall refers to it.
            var o = overloads[0];
            body.Append("            var n = ").Append(M).Append("CheckCount(L, ").Append(o.Least).Append(", ")
                .Append(o.Most == int.MaxValue ? "int.MaxValue" : o.Most.ToString()).Append(", ").Append(self).AppendLine(");");
            WriteCall(body, o, kind, owner, self, "            ");
        }
        else
        {
            body.Append("            var n = ").Append(M).Append("Count(L, ").Append(self).AppendLine(");");
            foreach (var o in overloads)
            {
                // The condition joins the count and the type tests. A static overload (int a,
                // string b = null) gives n >= 1 && n <= 2, then the check of slot 1, then (n <= 1
                // || the check of slot 2).
                body.Append("            if (n >= ").Append(o.Least);
                if (o.Most != int.MaxValue)
                    body.Append(" && n <= ").Append(o.Most);
                for (var i = 0; i < o.Stack.Count; i++)
                {
                    // The values of a params array are not tested here; their number is unknown
                    // when this text is written, and each one is converted when WriteCall's loop
                    // reads it.
                    if (o.Stack[i].Parameter.IsParams)
                        break;
                    // Lua slots count from 1 and self takes the first if there is one, so argument
                    // 0 of an instance method is tested in slot 2.
                    var check = string.Format(o.Stack[i].Type.Check, self + i + 1);
                    // An optional argument is tested only when it was passed; a plain test would
                    // refuse a call that leaves it out.
                    body.Append(i < o.Least ? " && " + check : " && (n <= " + i + " || " + check + ")");
                }

                body.AppendLine(")");
                body.AppendLine("            {");
                // The text of WriteCall ends in a return, so the branches need no else, and the
                // braces let each one declare a0, r and self anew.
                WriteCall(body, o, kind, owner, self, "                ");
                body.AppendLine("            }");
            }

            // Reached in the written function when no branch matched the count and types of the
            // arguments.
            body.Append("            return ").Append(M).Append("FailOverload(L, ").Append(Literal(member)).AppendLine(");");
        }

        WriteFunction(name, member, body.ToString(), self);
        return name;
    }

    /// <summary>The count of results of the overload set that <see cref="Callables"/> wrote last, or -1 if it varies.</summary>
    private int lastResults = -1;

    /// <summary>
    /// Must agree with the number that WriteCall returns for the same overload. A bool method with
    /// one out parameter gives 1 + 1 = 2.
    /// </summary>
    private static int ResultCount(Overload o) =>
        (o.Result is not null || o.Method.MethodKind == MethodKind.Constructor ? 1 : 0)
        + o.All.Count(p => p.Parameter.RefKind is RefKind.Ref or RefKind.Out);

    /// <summary>
    /// Turns a method into an Overload, or reports the first obstacle and gives null. It writes no
    /// code, so a refused method leaves nothing behind in the buffers.
    /// </summary>
    private Overload? Prepare(IMethodSymbol method, CallKind kind)
    {
        // The written call names no type arguments, and Lua values could not supply them.
        if (method.IsGenericMethod)
        {
            report(ScriptBindingGenerator.Unbindable(method, "generic methods cannot be called from scripts"));
            return null;
        }

        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
        {
            report(ScriptBindingGenerator.Unbindable(method, "it returns by reference"));
            return null;
        }

        var overload = new Overload { Method = method };
        // The first parameter of an extension method is its receiver, which WriteCall passes as
        // self, so it is not counted as an argument.
        var parameters = kind == CallKind.Extension ? method.Parameters.Skip(1) : method.Parameters;
        foreach (var parameter in parameters)
        {
            if (IsScriptArguments(parameter.Type))
            {
                // ScriptArguments takes all remaining values, so a parameter after it would have
                // none left. The comparison is with the last parameter of the method itself.
                if (!SymbolEqualityComparer.Default.Equals(parameter, method.Parameters[method.Parameters.Length - 1]))
                {
                    report(ScriptBindingGenerator.Unbindable(method, $"parameter {parameter.Name}: script arguments come last"));
                    return null;
                }

                // Least is left as it is, so a call without any extra values is accepted. Since
                // this parameter is the last, Most is not counted up again after being set to
                // int.MaxValue.
                overload.All.Add((parameter, null));
                overload.Rest = parameter;
                overload.Most = int.MaxValue;
                overload.Looseness += 8;
                continue;
            }

            // A script passes the values of a params array one by one, so the element type must be
            // known to scripts, not the array type.
            var type = parameter.IsParams && parameter.Type is IArrayTypeSymbol array
                ? Classify(array.ElementType, out var reason)
                : Classify(parameter.Type, out reason);
            if (type is null)
            {
                report(ScriptBindingGenerator.Unbindable(method, $"parameter {parameter.Name}: {reason}"));
                return null;
            }

            overload.All.Add((parameter, type));
            // An out parameter takes nothing from the stack. It is recorded in All, so that
            // WriteCall can declare its local and push it as a result.
            if (parameter.RefKind == RefKind.Out)
                continue;
            overload.Stack.Add((parameter, type));
            if (parameter.IsParams)
            {
                overload.Most = int.MaxValue;
                overload.Looseness += 8;
                continue;
            }

            overload.Most++;
            // Least becomes the position of the last parameter without a default: (int a, int b =
            // 2) ends with Least 1 and Most 2.
            if (!parameter.HasExplicitDefaultValue)
                overload.Least = overload.Most;
            if (parameter.Type.SpecialType == SpecialType.System_Object)
                overload.Looseness += 4;
            // The small penalty puts an overload with a 64-bit integer behind one that differs
            // only in taking another number type, and still ahead of one that takes object.
            if (parameter.Type.SpecialType is SpecialType.System_Int64 or SpecialType.System_UInt64)
                overload.Looseness += 1;
        }

        if (!method.ReturnsVoid && kind != CallKind.Constructor)
        {
            // Needs a starting value, because the span case below does not call Classify and so
            // does not assign it.
            var reason = "";
            // A span of characters is accepted as a result without Classify. Only Push is used
            // from a result type, so Check and Read are mere fillers here.
            overload.Result = method.ReturnType.ToDisplayString() == "System.ReadOnlySpan<char>"
                ? new ScriptType("global::System.ReadOnlySpan<char>", "false", "", M + "PushChars(L, {0})")
                : Classify(method.ReturnType, out reason);
            if (overload.Result is null)
            {
                report(ScriptBindingGenerator.Unbindable(method, "its result: " + reason));
                return null;
            }
        }

        return overload;
    }

    /// <summary>
    /// Writes the body of one chosen overload: self, a local for each parameter, the call, the
    /// pushes and the return. The text counts on a local n, the number of arguments without self,
    /// which Callables has declared before it.
    /// </summary>
    private void WriteCall(StringBuilder body, Overload o, CallKind kind, INamedTypeSymbol owner, int self, string indent)
    {
        var ownerFq = ScriptType.Fq(owner);
        // A method not marked readonly may change its struct, so it gets self by reference into
        // the box. An extension method reads self by the type of its first parameter, which
        // BindExtensions has already checked to be a named type.
        if (kind == CallKind.Instance)
            body.Append(indent).Append(SelfDeclaration(owner, mutates: !o.Method.IsReadOnly)).AppendLine(";");
        else if (kind == CallKind.Extension)
            body.Append(indent).Append("var self = ").Append(SelfRead((INamedTypeSymbol)o.Method.Parameters[0].Type)).AppendLine(";");

        var arguments = new List<string>();
        // The out and ref locals whose values go back to the script after the return value, in the
        // order of the declaration.
        var extra = new List<(string Name, ScriptType Type)>();
        // Counts the arguments taken from the stack and falls behind i after an out parameter. In
        // a static M(out int x, int y), y is local a1 but slot 0, read from stack index 1.
        var slot = 0;
        for (var i = 0; i < o.All.Count; i++)
        {
            var (parameter, type) = o.All[i];
            var local = "a" + i;
            var pfq = ScriptType.Fq(parameter.Type);
            if (parameter.RefKind == RefKind.Out)
            {
                body.Append(indent).Append(pfq).Append(' ').Append(local).AppendLine(" = default;");
                arguments.Add("out " + local);
                extra.Add((local, type!));
                continue;
            }

            // The stack index counts self, the argument number does not: the first argument of an
            // instance method has index 2 and number 1.
            var index = self + slot + 1;
            var argument = slot + 1;
            if (SymbolEqualityComparer.Default.Equals(parameter, o.Rest))
            {
                // The count is what remains after the arguments already read: with n = 5 and slot
                // = 2, three values are handed over.
                body.Append(indent).Append("var ").Append(local).Append(" = ").Append(M).Append("Arguments(L, ")
                    .Append(index).Append(", n - ").Append(slot).AppendLine(");");
                arguments.Add(local);
                continue;
            }

            if (parameter.IsParams)
            {
                var element = ScriptType.Fq(((IArrayTypeSymbol)parameter.Type).ElementType);
                // Optional parameters before the array may be missing, which would make the length
                // negative. For (int a = 1, params int[] rest) and n = 0 the difference is -1, and
                // Max turns it into an empty array.
                body.Append(indent).Append("var ").Append(local).Append(" = new ").Append(element)
                    .Append("[global::System.Math.Max(0, n - ").Append(slot).AppendLine(")];");
                body.Append(indent).Append("for (var i = 0; i < ").Append(local).AppendLine(".Length; i++)");
                // The i inside the strings is the loop variable of the written code, not of this
                // method, so index and number both move along with each element.
                body.Append(indent).Append("    ").Append(local).Append("[i] = ")
                    .Append(string.Format(type!.Read, index + " + i", argument + " + i")).AppendLine(";");
            }
            else
            {
                var read = string.Format(type!.Read, index, argument);
                // Whether the default applies depends on the count alone, not on the value found:
                // for the second argument the text is n > 1, then the read, else the default.
                if (parameter.HasExplicitDefaultValue)
                    read = "n > " + slot + " ? " + read + " : " + DefaultValue(parameter);
                // The local is declared with the exact type of the parameter rather than var,
                // since a ref argument must match that type.
                body.Append(indent).Append(pfq).Append(' ').Append(local).Append(" = ").Append(read).AppendLine(";");
            }

            slot++;
            if (parameter.RefKind == RefKind.Ref)
            {
                // A ref parameter is both read from the stack and pushed as a result, because Lua
                // has no variable that the method could change.
                arguments.Add("ref " + local);
                extra.Add((local, type));
            }
            else
            {
                arguments.Add(local);
            }
        }

        var list = string.Join(", ", arguments);
        // The data asset arm must stand before the general constructor arm, and with arguments the
        // call falls through to new. An extension method is called as a static method of its own
        // class, so the glue needs no using directive for its namespace.
        var call = kind switch
        {
            CallKind.Constructor when IsDataAsset(owner) && list.Length == 0 =>
                "global::Corvane.Engine.Assets.DataAsset.Create<" + ownerFq + ">()",
            CallKind.Constructor => "new " + ownerFq + "(" + list + ")",
            CallKind.Static => ownerFq + "." + o.Method.Name + "(" + list + ")",
            CallKind.Extension => ScriptType.Fq(o.Method.ContainingType) + "." + o.Method.Name + "(self"
                                  + (list.Length > 0 ? ", " + list : "") + ")",
            _ => "self." + o.Method.Name + "(" + list + ")",
        };

        var results = 0;
        if (kind == CallKind.Constructor)
        {
            // A constructor has no Result to push with, so the kind of owner decides between the
            // struct and the object push.
            body.Append(indent).Append("var r = ").Append(call).AppendLine(";");
            body.Append(indent).Append(M).Append(owner.IsValueType ? "PushStruct(L, r)" : "PushObject(L, r)").AppendLine(";");
            results = 1;
        }
        else if (o.Result is not null)
        {
            body.Append(indent).Append("var r = ").Append(call).AppendLine(";");
            body.Append(indent).Append(string.Format(o.Result.Push, "r")).AppendLine(";");
            results = 1;
        }
        else
        {
            body.Append(indent).Append(call).AppendLine(";");
        }

        // These pushes must follow the call, which is what fills the locals, and the push of r, so
        // that the return value is the script's first result.
        foreach (var (local, type) in extra)
        {
            body.Append(indent).Append(string.Format(type.Push, local)).AppendLine(";");
            results++;
        }

        // A Lua C function returns how many values it pushed, so this number must match the pushes
        // above.
        body.Append(indent).Append("return ").Append(results).AppendLine(";");
    }

    /// <summary>A data asset: scripts make one as code does, with its stored defaults and its enable hook run.</summary>
    private static bool IsDataAsset(INamedTypeSymbol type) => DerivesFrom(type, "Corvane.Engine.Assets.DataAsset");

    /// <summary>
    /// Declares self. A member that may change a struct works on the script's copy in its box, so that writing a field
    /// or calling a changing method is seen by the script that holds it; any other reads a copy.
    /// </summary>
    private string SelfDeclaration(INamedTypeSymbol owner, bool mutates) =>
        owner.IsValueType && mutates && !owner.IsReadOnly
            ? "ref var self = ref " + M + "ToStructRef<" + ScriptType.Fq(owner) + ">(L, " + Literal(owner.Name) + ")"
            : "var self = " + SelfRead(owner);

    /// <summary>
    /// Reads self without a way back to the box: a struct arrives as a copy from slot 1, and its
    /// argument number 0 sets it apart from the real arguments, which count from 1.
    /// </summary>
    private string SelfRead(INamedTypeSymbol owner) =>
        owner.IsValueType
            ? M + "ToStruct<" + ScriptType.Fq(owner) + ">(L, 1, 0, \"a " + owner.Name + "\")"
            : M + "ToSelf<" + ScriptType.Fq(owner) + ">(L, " + Literal(owner.Name) + ")";

    /// <summary>
    /// Gives a C# expression for the default, to be compiled into the glue. Numbers are formatted
    /// with the invariant culture, since a comma from the build machine's culture would break the
    /// written code.
    /// </summary>
    private static string DefaultValue(IParameterSymbol parameter)
    {
        var type = ScriptType.Fq(parameter.Type);
        var value = parameter.ExplicitDefaultValue;
        // A null default stands for null itself and also for a struct declared with = default;
        // default(T) is right for both.
        if (value is null)
            return "default(" + type + ")";
        // The symbol holds an enum's default as its underlying number. The parentheses around it
        // matter, because (T)-1 with a named type would be parsed as a subtraction.
        if (parameter.Type.TypeKind == TypeKind.Enum)
            return "(" + type + ")(" + Convert.ToInt64(value).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        // The R format keeps the exact value, so 0.5 becomes 0.5f behind the cast. NaN and the
        // infinities have no literal and are written as named constants.
        if (value is float f)
            return "(" + type + ")" + (!float.IsNaN(f) && !float.IsInfinity(f)
                ? f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "f"
                : "float." + (float.IsNaN(f) ? "NaN" : f > 0 ? "PositiveInfinity" : "NegativeInfinity"));
        // Works as for float, with the suffix d and the constants of double.
        if (value is double d)
            return "(" + type + ")" + (!double.IsNaN(d) && !double.IsInfinity(d)
                ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "d"
                : "double." + (double.IsNaN(d) ? "NaN" : d > 0 ? "PositiveInfinity" : "NegativeInfinity"));
        // Strings and characters come out quoted and escaped. The cast gives the literal the type
        // of the parameter, so that a plain 5 also fits a byte or a nullable int.
        return "(" + type + ")" + SymbolDisplay.FormatPrimitive(value, quoteStrings: true, useHexadecimalNumbers: false);
    }

    // ---- Properties, fields, indexers, events -------------------------------------------------------------------

    private void BindValue(INamedTypeSymbol owner, string typeName, ISymbol member, ITypeSymbol valueType, bool isStatic,
        bool canRead, bool canWrite)
    {
        // One lookup serves both directions: a type unknown to scripts means neither getter nor
        // setter nor reference line.
        var type = Classify(valueType, out var reason);
        if (type is null)
        {
            report(ScriptBindingGenerator.Unbindable(member, reason));
            return;
        }

        var scriptName = ScriptName(member, Mark(member));
        // The written code uses the member's C# name, while the script name goes to the install
        // line and the messages; a mark can make the two differ.
        var target = (isStatic ? ScriptType.Fq(owner) : "self") + "." + member.Name;
        var memberName = typeName + "." + scriptName;
        // SelfDeclaration gives a readonly struct as a copy, so a write would not reach the value
        // the script holds.
        if (owner.IsValueType && !isStatic && owner.IsReadOnly)
            canWrite = false;

        // A leaf member is handed over whole to BindLeafValue, and nothing below runs for it, the
        // reference line included.
        if (IsLeaf(member))
        {
            BindLeafValue(owner, typeName, scriptName, member, type, isStatic, canRead, canWrite, target);
            return;
        }

        if (canRead)
        {
            var body = new StringBuilder();
            if (!isStatic)
            {
                // A member that answers for a destroyed object must read self in the way that
                // accepts one; the others go through SelfRead. Structs have no such state and take
                // SelfRead too.
                body.Append("            var self = ")
                    .Append(AnswersWhenDestroyed(member) && !owner.IsValueType
                        ? M + "ToSelfEvenDestroyed<" + ScriptType.Fq(owner) + ">(L, " + Literal(owner.Name) + ")"
                        : SelfRead(owner))
                    .AppendLine(";");
            }

            body.Append("            ").Append(string.Format(type.Push, target)).AppendLine(";");
            body.AppendLine("            return 1;");
            var f = "F" + counter++;
            WriteFunction(f, memberName, body.ToString(), isStatic ? 0 : 1);
            install.Append("        c.").Append(isStatic ? "StaticGet" : "Get").Append('(').Append(Literal(scriptName))
                .Append(", &").Append(f).AppendLine(");");
            // A number or boolean is registered a second time in its values form, with no argument
            // letters and one result letter. Instance members need a self that CanReadSelf allows.
            if (ValueLetter(type) is { } letter && (isStatic || CanReadSelf(owner, member)))
            {
                // LeafWrite is a whole statement with its own semicolon, while LeafRead in the
                // setter below is an expression and gets one added.
                WriteValues(owner, isStatic ? "sget" : "get", scriptName, memberName, isStatic, "", letter,
                    "            " + string.Format(type.LeafWrite!, target, 0) + "\n");
            }
        }

        if (canWrite)
        {
            var body = new StringBuilder();
            // The new value follows self, so it is in slot 2 for an instance member and in slot 1
            // for a static one. Its argument number is 1 in both cases.
            var slot = isStatic ? 1 : 2;
            if (!isStatic)
                body.Append("            ").Append(SelfDeclaration(owner, mutates: true)).AppendLine(";");
            var assign = target + " = " + string.Format(type.Read, slot, 1) + ";";
            if (TextSetter(member, valueType) is { } setter)
            {
                // A string reaches the member as characters, decoded into a kept buffer; numbers and nil as before.
                var via = (isStatic ? ScriptType.Fq(owner) : "self") + "." + setter;
                // This branch returns by itself, and must be written before the plain assignment,
                // which would otherwise take strings as well.
                body.Append("            if (").Append(M).Append("IsString(L, ").Append(slot).AppendLine("))");
                body.AppendLine("            {");
                // The using keeps the characters alive until the setter has returned; the span it
                // receives is not meant to outlast that block.
                body.Append("                using var chars = ").Append(M).Append("CharsAt(L, ").Append(slot)
                    .AppendLine(");");
                body.Append("                ").Append(via).AppendLine("(chars.Span);");
                body.AppendLine("                return 0;");
                body.AppendLine("            }");
            }

            body.Append("            ").AppendLine(assign);
            body.AppendLine("            return 0;");
            var f = "F" + counter++;
            WriteFunction(f, memberName, body.ToString(), isStatic ? 0 : 1);
            install.Append("        c.").Append(isStatic ? "StaticSet" : "Set").Append('(').Append(Literal(scriptName))
                .Append(", &").Append(f).AppendLine(");");
            // The mirror of the getter's values form: one argument letter and no result letter,
            // with the value read from index 0.
            if (ValueLetter(type) is { } letter && (isStatic || CanReadSelf(owner, member)))
            {
                WriteValues(owner, isStatic ? "sset" : "set", scriptName, memberName, isStatic, letter, "",
                    "            " + target + " = " + string.Format(type.LeafRead!, 0, 1) + ";\n");
            }
        }

        reference.Append("- `").Append(isStatic ? typeName + "." : "obj.").Append(scriptName).Append("`: ")
            .Append(valueType.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat))
            .Append(canRead && canWrite ? ", read and write" : canRead ? ", read only" : ", write only")
            .Append(isStatic ? ", static\n" : "\n");
    }

    /// <summary>
    /// The method named by a string property's <c>TextSetter</c>, which takes the scripts' strings as characters;
    /// null when it names none, and a diagnostic when it names no method of one <c>ReadOnlySpan&lt;char&gt;</c>.
    /// </summary>
    private string? TextSetter(ISymbol member, ITypeSymbol valueType)
    {
        // An unmarked member or an empty name is the ordinary case and gives null without a
        // diagnostic.
        if (Mark(member) is not { } mark || Named<string>(mark, "TextSetter") is not { Length: > 0 } name)
            return null;
        // The setter must be declared in the same type as the property, since GetMembers does not
        // return inherited ones, and must be static exactly when the property is, as both are
        // called through the same target.
        var found = valueType.SpecialType == SpecialType.System_String
                    && member.ContainingType.GetMembers(name).OfType<IMethodSymbol>().Any(m =>
                        m.Parameters.Length == 1 && m.IsStatic == member.IsStatic && Accessible(m)
                        && m.Parameters[0].Type.ToDisplayString() == "System.ReadOnlySpan<char>");
        if (found)
            return name;
        // The property is still bound after this report: BindValue takes the null as having no
        // text setter and writes the plain assignment alone.
        report(ScriptBindingGenerator.Unbindable(member,
            $"its text setter {name} is no accessible method of one ReadOnlySpan<char> on a string property"));
        return null;
    }

    private void BindIndexers(INamedTypeSymbol owner, string typeName, List<IPropertySymbol> indexers)
    {
        // Accessibility is tested for each accessor, so an indexer with a public getter and a
        // private setter is bound for reading only.
        var getters = indexers.Where(p => p.GetMethod is { } g && Accessible(g)).Select(p => p.GetMethod!).ToList();
        var setters = indexers.Where(p => p.SetMethod is { } s && Accessible(s)).Select(p => p.SetMethod!).ToList();
        if (getters.Count > 0 && IndexerFunction(owner, typeName, getters, setter: false) is { } get)
            install.Append("        c.IndexGet(&").Append(get).AppendLine(");");
        if (setters.Count > 0 && IndexerFunction(owner, typeName, setters, setter: true) is { } set)
            install.Append("        c.IndexSet(&").Append(set).AppendLine(");");
        foreach (var indexer in indexers)
        {
            reference.Append("- `obj[").Append(string.Join(", ", indexer.Parameters.Select(p => p.Type.ToDisplayString(
                SymbolDisplayFormat.MinimallyQualifiedFormat)))).Append("]`: ")
                .Append(indexer.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)).Append(", indexer\n");
        }
    }

    /// <summary>
    /// Writes one function for all getters or all setters of a type, with a branch for each
    /// accessor. Unlike Callables it does not sort them: the first accessor in the given order
    /// whose count and types fit is used.
    /// </summary>
    private string? IndexerFunction(INamedTypeSymbol owner, string typeName, List<IMethodSymbol> accessors, bool setter)
    {
        var member = typeName + "[]";
        var body = new StringBuilder();
        // Only a setter asks for a struct by reference; through a copy, the assignment would be
        // lost.
        body.Append("            ").Append(SelfDeclaration(owner, mutates: setter)).AppendLine(";");
        body.Append("            var n = ").Append(M).AppendLine("Count(L, 1);");
        var any = false;
        foreach (var accessor in accessors)
        {
            var types = new List<ScriptType>();
            // The parameters of a setter include the assigned value as the last one, so it is
            // classified and checked along with the keys.
            foreach (var parameter in accessor.Parameters)
            {
                var t = Classify(parameter.Type, out var reason);
                if (t is null)
                {
                    report(ScriptBindingGenerator.Unbindable(accessor.AssociatedSymbol ?? accessor, reason));
                    // Null marks the accessor as refused once the inner loop is left, so that the
                    // outer loop skips it and goes on to the next.
                    types = null;
                    break;
                }

                types.Add(t);
            }

            if (types is null)
                continue;
            ScriptType? result = null;
            if (!setter && (result = Classify(accessor.ReturnType, out var why)) is null)
            {
                report(ScriptBindingGenerator.Unbindable(accessor.AssociatedSymbol ?? accessor, why));
                continue;
            }

            any = true;
            // For the setter of this[int x, int y] there are 3 types and 2 keys: the keys are read
            // from slots 2 and 3, the value from slot 4 as argument 3.
            var keys = setter ? types.Count - 1 : types.Count;
            // The count must fit exactly, because defaults and params are not handled for
            // indexers.
            body.Append("            if (n == ").Append(types.Count);
            for (var i = 0; i < types.Count; i++)
                body.Append(" && ").Append(string.Format(types[i].Check, i + 2));
            body.AppendLine(")");
            body.AppendLine("            {");
            var keyList = string.Join(", ", Enumerable.Range(0, keys).Select(i => string.Format(types[i].Read, i + 2, i + 1)));
            if (setter)
            {
                body.Append("                self[").Append(keyList).Append("] = ")
                    .Append(string.Format(types[keys].Read, keys + 2, keys + 1)).AppendLine(";");
                body.AppendLine("                return 0;");
            }
            else
            {
                body.Append("                ").Append(string.Format(result!.Push, "self[" + keyList + "]")).AppendLine(";");
                body.AppendLine("                return 1;");
            }

            body.AppendLine("            }");
        }

        // With no usable accessor the text is dropped before a name is taken, and BindIndexers
        // then installs nothing.
        if (!any)
            return null;
        body.Append("            return ").Append(M).Append("FailOverload(L, ").Append(Literal(member)).AppendLine(");");
        var f = "F" + counter++;
        WriteFunction(f, member, body.ToString(), 1);
        return f;
    }

    /// <summary>
    /// Writes an add and a remove function for the event and registers them as a pair. Both are
    /// built by the local function Write, which differs only in what it does with the delegate.
    /// </summary>
    private void BindEvent(INamedTypeSymbol owner, string typeName, IEventSymbol e)
    {
        var type = Classify(e.Type, out var reason);
        if (type is null)
        {
            report(ScriptBindingGenerator.Unbindable(e, reason));
            return;
        }

        var scriptName = ScriptName(e, Mark(e));
        var memberName = typeName + "." + scriptName;
        var target = e.IsStatic ? ScriptType.Fq(owner) + "." + e.Name : "self." + e.Name;
        var delegateType = ScriptType.Fq(e.Type);

        string Write(bool add)
        {
            var body = new StringBuilder();
            if (!e.IsStatic)
                body.Append("            var self = ").Append(SelfRead(owner)).AppendLine(";");
            // The function is read from slot 2 as argument 1 for static events too, unlike the
            // static setters, which read slot 1.
            body.Append("            var d = ").Append(M).Append("ToDelegate<").Append(delegateType).AppendLine(">(L, 2, 1, 3);");
            if (add)
            {
                // Adding null to an event does nothing in C#, so without this test a wrong
                // argument would pass unnoticed.
                body.AppendLine("            if (d is null)");
                body.Append("                throw new global::Corvane.Scripting.ScriptArgumentException(")
                    .AppendLine("\"argument 1 must be a function\");");
                body.Append("            ").Append(target).AppendLine(" += d;");
                // The script gets the delegate back so that it can pass it to Remove; -= takes
                // away only a delegate equal to one that was added.
                body.Append("            ").Append(M).AppendLine("PushObject(L, d);");
                body.AppendLine("            return 1;");
            }
            else
            {
                // Removing nothing is harmless, so here a null is passed over instead of raising
                // an error.
                body.AppendLine("            if (d is not null)");
                body.Append("                ").Append(target).AppendLine(" -= d;");
                body.AppendLine("            return 0;");
            }

            var f = "F" + counter++;
            WriteFunction(f, memberName, body.ToString());
            return f;
        }

        var addName = Write(add: true);
        var removeName = Write(add: false);
        install.Append("        c.Event(").Append(Literal(scriptName)).Append(", &").Append(addName).Append(", &")
            .Append(removeName).Append(", ").Append(e.IsStatic ? "true" : "false").AppendLine(");");
        reference.Append("- `").Append(e.IsStatic ? typeName + "." : "obj.").Append(scriptName).Append("`: event of ")
            .Append(e.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)).Append(", with Add and Remove\n");
    }

    // ---- Extension methods --------------------------------------------------------------------------------------

    private void BindExtensions(INamedTypeSymbol type)
    {
        // C# allows extension methods only in static classes, and the second test spares a walk
        // through the members of classes that have none.
        if (!type.IsStatic || !type.MightContainExtensionMethods)
            return;
        var all = Mark(type) is { } typeMark && Named<bool>(typeMark, "AllMembers");
        // A marked method is taken whatever its accessibility, which is tested further down; an
        // unmarked one needs AllMembers on the class and must be public. Exclusion overrides both.
        var methods = type.GetMembers().OfType<IMethodSymbol>()
            .Where(m => m.IsExtensionMethod && !IsExcluded(m)
                        && (Mark(m) is not null || (all && m.DeclaredAccessibility == Accessibility.Public)))
            .ToList();
        // Methods with the same receiver type and script name are overloads of one function. Two
        // methods Push on one class, taking an int and a string, form one group; Push on another
        // class forms a second.
        foreach (var group in methods.GroupBy(m => (Target: ScriptType.Fq(m.Parameters[0].Type), Name: ScriptName(m, Mark(m)))))
        {
            var list = group.ToList();
            // The group shares its receiver type, so the first method speaks for all. Arrays and
            // type parameters fail the pattern, and structs are refused as well.
            if (list[0].Parameters[0].Type is not INamedTypeSymbol target || target.IsValueType || !Accessible(target))
            {
                foreach (var m in list)
                    report(ScriptBindingGenerator.Unbindable(m, "extension methods are bound on accessible classes and interfaces only"));
                continue;
            }

            if (!Accessible(list[0]))
            {
                report(ScriptBindingGenerator.Unbindable(list[0], "it is not accessible to the glue"));
                continue;
            }

            var f = Callables(target.Name + "." + group.Key.Name, list, CallKind.Extension, target);
            // Prepare has already reported each method of the group, so there is nothing to add
            // here.
            if (f is null)
                continue;
            // Here lastResults still belongs to the call of Callables just above; another call in
            // between would register the wrong count.
            install.Append("        b.Hidden(typeof(").Append(group.Key.Target).Append(")).Method(")
                .Append(Literal(group.Key.Name)).Append(", &").Append(f).Append(", ").Append(lastResults).AppendLine(");");
            reference.Append("\n- `").Append(target.Name).Append(':').Append(group.Key.Name).Append("(...)`: extension method from ")
                .Append(type.Name).Append('\n');
        }
    }

    // ---- Values read by the C side ------------------------------------------------------------------------------

    /// <summary>The letter of a type that the C side reads and pushes itself: a number or a boolean.</summary>
    private static string? ValueLetter(ScriptType type) => type.Leaf is "n" or "b" ? type.Leaf : null;

    /// <summary>Whether the values form may take self as a host object: a class's member that refuses the destroyed.</summary>
    private bool CanReadSelf(INamedTypeSymbol owner, ISymbol member) =>
        owner.TypeKind == TypeKind.Class && !AnswersWhenDestroyed(member);

    /// <summary>
    /// Writes the values form of a method that takes and gives only numbers and booleans, beside its C function,
    /// when the method can have one.
    /// </summary>
    private void WriteValuesMethod(INamedTypeSymbol owner, string typeName, string scriptName, IMethodSymbol method)
    {
        // The method returns silently here and below, since lacking a values form is no error: the
        // C function still serves the call. Only an instance method needs a readable self, as &&
        // binds more tightly than ||.
        if (method.IsGenericMethod || method.ReturnsByRef || method.ReturnsByRefReadonly
            || method.Parameters.Length > 15 || !method.IsStatic && !CanReadSelf(owner, method))
            return;
        var arguments = new StringBuilder();
        var list = new List<string>();
        foreach (var parameter in method.Parameters)
        {
            // The values form receives no count of arguments, so it could not tell whether an
            // optional or params argument was passed. A ref or out parameter would need a further
            // result.
            if (parameter.RefKind != RefKind.None || parameter.IsParams || parameter.HasExplicitDefaultValue
                || Classify(parameter.Type, out _) is not { } type || ValueLetter(type) is not { } letter)
                return;
            // The count of the list before the addition is the index of this value, and one more
            // is its argument number: the first is read with 0 and 1, the second with 1 and 2.
            list.Add(string.Format(type.LeafRead!, list.Count, list.Count + 1));
            arguments.Append(letter);
        }

        var call = (method.IsStatic ? ScriptType.Fq(owner) : "self") + "." + method.Name + "(" + string.Join(", ", list)
                   + ")";
        string body;
        var result = "";
        if (method.ReturnsVoid)
        {
            body = "            " + call + ";\n";
        }
        else if (Classify(method.ReturnType, out _) is { } returned && ValueLetter(returned) is { } letter)
        {
            // The call is set into the LeafWrite template in place of a value, so its result goes
            // straight to result index 0.
            body = "            " + string.Format(returned.LeafWrite!, call, 0) + "\n";
            result = letter;
        }
        else
        {
            return;
        }

        WriteValues(owner, method.IsStatic ? "smethod" : "method", scriptName, typeName + "." + scriptName,
            method.IsStatic, arguments.ToString(), result, body);
    }

    /// <summary>
    /// Writes the values form of a member and registers it. The body must be whole statements that
    /// end in a line break; kind tells the C side what the function does, and the two strings hold
    /// one letter for each value taken or given.
    /// </summary>
    private void WriteValues(INamedTypeSymbol owner, string kind, string scriptName, string memberName, bool isStatic,
        string arguments, string result, string body)
    {
        var f = "F" + counter++;
        functions.Append("    /// <summary>").Append(memberName).AppendLine(", with its values read by the C side.</summary>");
        functions.AppendLine("    " + Unmanaged);
        // The outer function only forwards to the one named with Body, which holds the try block
        // and is marked against inlining. The install line takes the address of the outer one.
        functions.Append("    private static int ").Append(f).Append("(nint L, void* selfValue, double* a, double* r) => ")
            .Append(f).AppendLine("Body(L, selfValue, a, r);");
        functions.AppendLine();
        functions.AppendLine("    " + NoInlining);
        functions.Append("    private static int ").Append(f).AppendLine("Body(nint L, void* selfValue, double* a, double* r)");
        functions.AppendLine("    {");
        functions.AppendLine("        try");
        functions.AppendLine("        {");
        // Self comes from the selfValue pointer and not from the Lua stack. BindValue and
        // WriteValuesMethod let instance members through for classes alone, so no struct copy has
        // to be written back.
        if (!isStatic)
        {
            functions.Append("            var self = global::Corvane.Scripting.Binding.LeafCall.Self<")
                .Append(ScriptType.Fq(owner)).Append(">(selfValue, ").Append(Literal(owner.Name)).AppendLine(");");
        }

        functions.Append(body);
        // Zero means success here and not a count of results, since a result was already stored by
        // the body.
        functions.AppendLine("            return 0;");
        functions.AppendLine("        }");
        functions.AppendLine("        catch (global::System.Exception e)");
        functions.AppendLine("        {");
        // An exception ends here and becomes the return value of Fail, rather than leaving the
        // function towards the C side. The last argument is 1 when the call has a self.
        functions.Append("            return ").Append(M).Append("Fail(L, ").Append(Literal(memberName)).Append(", e, ")
            .Append(isStatic ? 0 : 1).AppendLine(");");
        functions.AppendLine("        }");
        functions.AppendLine("    }");
        functions.AppendLine();
        install.Append("        c.Values(").Append(Literal(kind)).Append(", ").Append(Literal(scriptName)).Append(", &")
            .Append(f).Append(", ").Append(Literal(arguments)).Append(", ").Append(Literal(result)).AppendLine(");");
    }
}
