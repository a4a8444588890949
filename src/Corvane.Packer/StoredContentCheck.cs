using System.Runtime.CompilerServices;
using Corvane.Engine.Assets.Content;
using Corvane.Engine.Assets.Stored;
using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Packer;

/// <summary>
/// Checks templates, scenes and data assets against the stored-field descriptions of the registered types: every
/// component and data asset type must be known, and every field that content gives must be a stored field of its
/// type. It reports what the content reader would, in the same words, without making any object.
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
        var faults = new ContentErrors(file.Path);
        if (ContentParser.Parse(json, faults) is { IsObject: true } root)
        {
            switch (file.Kind)
            {
                case SourceKind.Template when root.Member("root") is { } top:
                    CheckObject(top, faults);
                    break;
                case SourceKind.Template:
                    faults.Add(root, "a template needs \"root\", its top object");
                    break;
                case SourceKind.Scene when root.Member("objects") is { IsArray: true } objects:
                    foreach (var item in objects.Items)
                        CheckObject(item, faults);
                    break;
                case SourceKind.DataAsset:
                    CheckTyped(root, StoredTypeKind.Asset, faults);
                    break;
            }
        }

        foreach (var fault in faults.All)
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

    private static void CheckObject(ContentNode node, ContentErrors faults)
    {
        if (!node.IsObject)
            return;
        if (node.Member("components") is { IsArray: true } components)
        {
            foreach (var component in components.Items)
            {
                if (component.IsObject)
                    CheckTyped(component, StoredTypeKind.Component, faults);
            }
        }

        if (node.Member("children") is { IsArray: true } children)
        {
            foreach (var child in children.Items)
                CheckObject(child, faults);
        }
    }

    /// <summary>Checks the "type" of a component or data asset, and the names of its "fields".</summary>
    private static void CheckTyped(ContentNode node, StoredTypeKind kind, ContentErrors faults)
    {
        var word = kind == StoredTypeKind.Component ? "component" : "asset";
        if (node.Member("type") is not { Kind: ContentNodeKind.String, Text.Length: > 0 } type)
        {
            faults.Add(node.Member("type") ?? node, "expected \"type\", the name of a registered type");
            return;
        }

        var description = StoredTypes.FindByName(type.Text, out var ambiguous);
        if (ambiguous)
        {
            faults.Add(type, $"several types are named {type.Text}: give the full name, with its namespace");
            return;
        }

        if (description is null || description.Kind != kind)
        {
            faults.Add(type, $"unknown {word} type \"{type.Text}\"");
            return;
        }

        if (node.Member("fields") is not { IsObject: true } fields)
            return;
        foreach (var (name, value) in fields.Members)
        {
            if (!HasField(description, name))
                faults.Add(value, $"{description.Type.Name} has no stored field \"{name}\"");
        }
    }

    private static bool HasField(StoredDescription description, string name)
    {
        foreach (var field in description.Fields)
        {
            if (field.Name == name)
                return true;
        }

        return false;
    }
}
