using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Materials;

/// <summary>
/// Reads material sources (".mat", docs/content.md, "Materials"): a shader by name, property values, keywords, a
/// queue and the instancing flag. Faults are collected with their places and the rest is still read.
/// </summary>
public static class MaterialFile
{
    private const string ErrorShaderName = "Hidden/Corvane/Error";

    /// <summary>The material, or null for text that is not one JSON object; faults go to <paramref name="errors"/>.</summary>
    /// <param name="assets">Finds the textures the material names; null reads them all as missing.</param>
    public static Material? Read(ReadOnlySpan<byte> json, ContentErrors errors, IAssetResolver? assets)
    {
        var root = Parse(json, errors);
        if (root is null)
            return null;

        var name = root.Member("shader") is { Kind: ContentNodeKind.String } named ? named.Text : "";
        var shader = Shader.Find(name);
        if (shader is null)
        {
            Log.Error($"{errors.File}: no shader is named \"{name}\"; the material draws in the error colour.");
            shader = Shader.Find(ErrorShaderName)!;
        }

        var material = new Material(shader);
        Fill(root, material, errors, assets);
        return material;
    }

    /// <summary>The faults of a material source, as the packer reports them; the shader is not looked up.</summary>
    public static IReadOnlyList<ContentError> Check(ReadOnlySpan<byte> json, string file)
    {
        var errors = new ContentErrors(file);
        if (Parse(json, errors) is { } root)
            Fill(root, null, errors, null);
        return errors.All;
    }

    private static ContentNode? Parse(ReadOnlySpan<byte> json, ContentErrors errors)
    {
        var root = ContentParser.Parse(json, errors);
        if (root is null)
            return null;
        if (!root.IsObject)
        {
            errors.Add(root, $"a material is an object, found {root.Describe()}");
            return null;
        }

        if (root.Member("shader") is not { Kind: ContentNodeKind.String })
            errors.Add(root, "a material names its shader: \"shader\": \"Corvane/Lit\"");
        return root;
    }

    /// <summary>Reads every member into <paramref name="material"/>, or only checks them when it is null.</summary>
    private static void Fill(ContentNode root, Material? material, ContentErrors errors, IAssetResolver? assets)
    {
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "shader":
                    break;
                case "queue" when value.TryGetDouble(out var queue) && queue == Math.Floor(queue):
                    if (material is not null)
                        material.RenderQueue = (int)queue;
                    break;
                case "instancing" when value.Kind is ContentNodeKind.True or ContentNodeKind.False:
                    if (material is not null)
                        material.EnableInstancing = value.Kind == ContentNodeKind.True;
                    break;
                case "keywords" when value.IsArray:
                    foreach (var keyword in value.Items)
                    {
                        if (keyword.Kind != ContentNodeKind.String)
                            errors.Add(keyword, $"a keyword is a string, found {keyword.Describe()}");
                        else
                            material?.EnableKeyword(keyword.Text);
                    }

                    break;
                case "properties" when value.IsObject:
                    foreach (var (property, setting) in value.Members)
                        ReadProperty(property, setting, material, errors, assets);
                    break;
                case "queue" or "instancing" or "keywords" or "properties":
                    errors.Add(value, $"\"{key}\" is {Expected(key)}, found {value.Describe()}");
                    break;
                default:
                    errors.Add(value, $"a material has no member \"{key}\"");
                    break;
            }
        }
    }

    private static string Expected(string key) => key switch
    {
        "queue" => "a whole number",
        "instancing" => "true or false",
        "keywords" => "a list of strings",
        _ => "an object of property values",
    };

    /// <summary>
    /// A number is a float; a list of 3 or 4 numbers a colour or vector (alpha 1 when left out); 16 numbers a matrix,
    /// row by row; "#RRGGBB" a colour; {"asset": PATH} or null a texture.
    /// </summary>
    private static void ReadProperty(string name, ContentNode value, Material? material, ContentErrors errors,
        IAssetResolver? assets)
    {
        switch (value.Kind)
        {
            case ContentNodeKind.Number when value.TryGetDouble(out var number):
                material?.SetFloat(name, (float)number);
                return;
            case ContentNodeKind.String when Color.TryParseHex(value.Text, out var color):
                material?.SetColor(name, color);
                return;
            case ContentNodeKind.Null:
                material?.SetTexture(name, null);
                return;
            case ContentNodeKind.Object when value.Member("asset") is { Kind: ContentNodeKind.String } path && value.Count == 1:
                material?.SetTexture(name, assets?.Resolve(path.Text, typeof(Texture)) as Texture);
                return;
            case ContentNodeKind.Array when Numbers(value) is { Length: 3 or 4 or 16 } numbers:
                if (numbers.Length == 16)
                    material?.SetMatrix(name, Matrix(numbers));
                else
                    material?.SetVector(name, new Vector4(numbers[0], numbers[1], numbers[2], numbers.Length == 4 ? numbers[3] : 1f));
                return;
        }

        errors.Add(value, $"\"{name}\" is a number, a list of 3, 4 or 16 numbers, \"#RRGGBB\", or a texture "
                          + $"{{\"asset\": PATH}}, found {value.Describe()}");
    }

    private static float[]? Numbers(ContentNode list)
    {
        var numbers = new float[list.Count];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (!list[i].TryGetDouble(out var number))
                return null;
            numbers[i] = (float)number;
        }

        return numbers;
    }

    private static Matrix4x4 Matrix(float[] numbers)
    {
        var matrix = default(Matrix4x4);
        for (var i = 0; i < 16; i++)
            matrix[i / 4, i % 4] = numbers[i];
        return matrix;
    }
}
