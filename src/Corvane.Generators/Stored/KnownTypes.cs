/*
 * Looks up by metadata name the symbols that the planning of stored types compares against, and
 * answers questions about a type's bases and a member's stored attribute. The constructor does the
 * lookups and also gathers the types that referenced assemblies declare as described. A lookup
 * that finds nothing leaves null, so IsComplete tells whether the required ones were found.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Stored;

/// <summary>The engine types that the generator must recognise, looked up once per compilation.</summary>
internal sealed class KnownTypes
{
    public KnownTypes(Compilation compilation)
    {
        Stored = compilation.GetTypeByMetadataName(StoredGenerator.StoredAttribute);
        EngineObject = compilation.GetTypeByMetadataName("Corvane.Engine.Scenes.EngineObject");
        Component = compilation.GetTypeByMetadataName("Corvane.Engine.Scenes.Component");
        Transform = compilation.GetTypeByMetadataName("Corvane.Engine.Scenes.Transform");
        SceneObject = compilation.GetTypeByMetadataName("Corvane.Engine.Scenes.SceneObject");
        Asset = compilation.GetTypeByMetadataName("Corvane.Engine.Assets.Asset");
        List = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        var described = compilation.GetTypeByMetadataName("Corvane.Engine.Assets.Stored.StoredDescribedAttribute");
        foreach (var assembly in compilation.SourceModule.ReferencedAssemblySymbols)
        {
            foreach (var attribute in assembly.GetAttributes())
            {
                // An open typeof, such as typeof(Table<,>), arrives as an unbound generic symbol.
                // Its original definition is stored instead, so a lookup in the set has to use the
                // original definition too.
                if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, described)
                    && attribute.ConstructorArguments.Length == 1
                    && attribute.ConstructorArguments[0].Value is INamedTypeSymbol type)
                    Described.Add(type.OriginalDefinition);
            }
        }
    }

    /// <summary>The types that referenced assemblies describe, in their open form.</summary>
    public HashSet<INamedTypeSymbol> Described { get; } = new(SymbolEqualityComparer.Default);

    public INamedTypeSymbol? Stored { get; }

    public INamedTypeSymbol? EngineObject { get; }

    public INamedTypeSymbol? Component { get; }

    public INamedTypeSymbol? Transform { get; }

    public INamedTypeSymbol? SceneObject { get; }

    public INamedTypeSymbol? Asset { get; }

    public INamedTypeSymbol? List { get; }

    /// <summary>
    /// Transform and SceneObject are left out, so either can still be null when this is true.
    /// </summary>
    public bool IsComplete => Stored is not null && EngineObject is not null && Component is not null && Asset is not null
                              && List is not null;

    /// <summary>
    /// Walks from the type itself up its base classes, so a type derives from itself and interfaces
    /// do not count. Comparing original definitions lets List&lt;int&gt; match the open List. An
    /// array or a type parameter is not a named type and gives false.
    /// </summary>
    public bool Derives(ITypeSymbol type, INamedTypeSymbol? root)
    {
        for (var t = type as INamedTypeSymbol; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, root))
                return true;
        }

        return false;
    }

    public bool IsStored(ISymbol member)
    {
        foreach (var attribute in member.GetAttributes())
        {
            if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, Stored))
                return true;
        }

        return false;
    }

    /// <summary>The name that the attribute gives, or null for the default.</summary>
    public string? StoredName(ISymbol member)
    {
        foreach (var attribute in member.GetAttributes())
        {
            // An attribute written without an argument does not match, so the result is null and
            // TypePlan derives the name from the member's own.
            if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, Stored)
                && attribute.ConstructorArguments.Length == 1)
                return attribute.ConstructorArguments[0].Value as string;
        }

        return null;
    }
}
