using System.Runtime.CompilerServices;
using Corvane.Engine.Animations;
using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Assets.Stored;
using Corvane.Engine.Graphics.Materials;
using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Packer;

/// <summary>
/// Checks templates, scenes and data assets as the content reader reads them: every component and data asset type
/// must be known, every field that content gives must be a stored field of its type with a value of its kind, and
/// every id must name an object or component of the file. Nothing that the check makes is kept.
/// </summary>
internal static class StoredContentCheck
{
    static StoredContentCheck()
    {
        // Descriptions register as their assembly loads; the runtime's must be in before any name is looked up.
        RuntimeHelpers.RunModuleConstructor(typeof(EncryptMgr).Module.ModuleHandle);
    }

    public static void Check(SourceFile file, ReadOnlySpan<byte> json, List<PackError> errors)
    {
        if (file.Kind is SourceKind.Material or SourceKind.Controller or SourceKind.Timeline)
        {
            var faults = file.Kind switch
            {
                SourceKind.Material => MaterialFile.Check(json, file.Path),
                SourceKind.Controller => AnimatorControllerFile.Check(json, file.Path),
                _ => TimelineFile.Check(json, file.Path),
            };
            foreach (var fault in faults)
                errors.Add(new PackError(fault.File, fault.Line, fault.Column, fault.Path, fault.Message));
            return;
        }

        ContentFileKind? kind = file.Kind switch
        {
            SourceKind.Template => ContentFileKind.Template,
            SourceKind.Scene => ContentFileKind.Scene,
            SourceKind.DataAsset => ContentFileKind.DataAsset,
            _ => null,
        };
        if (kind is null)
            return;

        // The packer resolves references to other assets itself, across the whole source tree.
        foreach (var fault in ContentFiles.Check(json, file.Path, kind.Value))
            errors.Add(new PackError(fault.File, fault.Line, fault.Column, fault.Path, fault.Message));
    }

    /// <summary>
    /// A digest of every registered type's content name and stored fields: when it changes, content that was fine
    /// before may not be, so every file is checked again.
    /// </summary>
    public static string DescriptionsDigest()
    {
        var text = new System.Text.StringBuilder();
        foreach (var description in StoredTypes.All())
        {
            text.Append(description.Type.FullName).Append(' ').Append(description.Kind).Append('\n');
            foreach (var field in description.Fields)
                text.Append(' ').Append(field.Name).Append('\n');
        }

        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The type that a data asset file names, which its bundle entry is stored as; empty when none.</summary>
    public static string DataTypeOf(ReadOnlySpan<byte> json)
    {
        var root = ContentParser.Parse(json, new ContentErrors(""));
        return root?.Member("type") is { Kind: ContentNodeKind.String } type ? type.Text : "";
    }
}
