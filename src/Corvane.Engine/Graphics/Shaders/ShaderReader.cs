/*
 * Turns shader text into a Shader with its passes in one forward walk over the lines. Read splits
 * each line into words and hands them to Directive, which acts on the shader or on the latest
 * pass; ReadBlock takes over the same line cursor to swallow a GLSL block whole. Order in the file
 * matters: "shader" comes first, and a "pass" line moves the reader from shader level to pass
 * level for good. GLSL is only stored here, with its line numbers, and compiled later by
 * ShaderPass. The first mistake ends the read with a ShaderFormatException that names the current
 * line.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// Reads our shader file format: one directive a line, "//" comments, and each pass's GLSL between "glsl" and "end".
/// The format is described in docs/shaders.md.
/// </summary>
internal sealed class ShaderReader
{
    private readonly string file;
    private readonly string[] lines;
    /// <summary>
    /// Null until the "shader" line, which any other directive needs first.
    /// </summary>
    private Shader? shader;
    /// <summary>
    /// The latest pass begun. Null means the reader is still at shader level, which decides where
    /// tags go and whether "common" and "instancing" are allowed.
    /// </summary>
    private ShaderPass? pass;

    /// <summary>GLSL that every pass of the shader starts with, and the line it starts on.</summary>
    private string? common;
    private int commonLine;
    /// <summary>
    /// Zero-based cursor that Read and ReadBlock both advance. Fault takes its line number from
    /// here, so it must stand on the line at fault when one is thrown.
    /// </summary>
    private int index;

    private ShaderReader(string text, string file)
    {
        this.file = file;
        // Line ends become a bare "\n" first, so no "\r" is left at the end of the stored GLSL
        // lines.
        lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
    }

    private int LineNumber => index + 1;

    public static Shader Read(string text, string file) => new ShaderReader(text, file).Read();

    private Shader Read()
    {
        // When a directive reads a block, the index comes back on its "end" line, and the
        // increment here steps past it.
        for (index = 0; index < lines.Length; index++)
        {
            var words = Words(lines[index]);
            if (words.Count == 0)
                continue;
            Directive(words[0], words);
        }

        if (shader is null)
            throw Fault("the file names no shader");
        if (shader.PassCount == 0)
            throw Fault("the shader has no pass");
        return shader;
    }

    /// <summary>
    /// Carries out one line. Names not listed here are taken for render state and go to ReadState,
    /// which refuses the ones it doesn't know.
    /// </summary>
    private void Directive(string directive, List<string> words)
    {
        if (directive == "shader")
        {
            if (shader is not null)
                throw Fault("a file holds one shader");
            shader = new Shader(Argument(words, 1), file);
            return;
        }

        var current = shader ?? throw Fault($"\"{directive}\" comes before the \"shader\" line");
        switch (directive)
        {
            case "lod":
                current.MaximumLod = Integer(Argument(words, 1));
                break;
            case "tags":
                // Tags before the first pass describe the shader; after it they go to the latest
                // pass and leave the queue and cutout settings alone.
                ReadTags(words, pass?.TagTable ?? current.TagTable);
                if (pass is null && current.TagTable.TryGetValue("Queue", out var queue))
                    current.RenderQueue = Queue(queue);
                if (pass is null)
                    current.CutsOut = current.GetTag("RenderType") == Shader.CutoutRenderType;
                break;
            case "keywords":
                for (var i = 1; i < words.Count; i++)
                {
                    // Naming a keyword again is allowed even at the limit. The limit matters
                    // because ShaderPrelude tests keyword i as bit i of a ulong: a 65th would
                    // shift round to bit 0 and be confused with the first.
                    if (current.Keywords.Count == Shader.MaxKeywords && !current.Keywords.Contains(words[i]))
                        throw Fault($"a shader has at most {Shader.MaxKeywords} keywords");
                    current.AddKeyword(words[i]);
                }

                break;
            case "property":
                ReadProperty(words, current.Defaults);
                break;
            case "instancing":
                if (pass is not null)
                    throw Fault("\"instancing\" belongs to the shader, before its first pass");
                current.SupportsInstancing = true;
                break;
            case "pass":
                // The count before the pass is added serves as its index, so the first pass gets
                // 0.
                pass = new ShaderPass(words.Count > 1 ? words[1] : "", current.PassCount);
                current.AddPass(pass);
                break;
            case "glsl":
                ReadSource(CurrentPass(directive));
                break;
            case "common":
                if (pass is not null)
                    throw Fault("\"common\" belongs to the shader, before its first pass");
                commonLine = LineNumber + 1;
                common = ReadBlock();
                break;
            default:
                ReadState(directive, words, CurrentPass(directive).State);
                break;
        }
    }

    private ShaderPass CurrentPass(string directive) =>
        pass ?? throw Fault($"\"{directive}\" belongs in a pass");

    /// <summary>A pass's GLSL, after the shader's common GLSL when it has some, each keeping its own line numbers.</summary>
    private void ReadSource(ShaderPass target)
    {
        // Taken before ReadBlock moves the cursor, as the line after "glsl".
        var start = LineNumber + 1;
        var own = ReadBlock();
        if (common is null)
        {
            target.Source = own;
            target.SourceLine = start;
            return;
        }

        target.Source = string.Create(CultureInfo.InvariantCulture, $"{common}#line {start}\n{own}");
        target.SourceLine = commonLine;
    }

    /// <summary>The lines from after the current one up to its "end" line.</summary>
    private string ReadBlock()
    {
        var text = new StringBuilder();
        var start = LineNumber + 1;
        for (index++; index < lines.Length; index++)
        {
            // The cursor stays on the "end" line. Lines before it are kept as they are, comments
            // and blanks included, so that line numbers still match the file.
            if (lines[index].Trim() == "end")
                return text.ToString();
            text.Append(lines[index]).Append('\n');
        }

        index = start - 2;
        throw Fault("the GLSL has no \"end\" line");
    }

    /// <summary>
    /// Sets one part of the pass's state from names, numbers or "[_Property]" words. The old
    /// setting is passed along so that Value can keep its constant under a property.
    /// </summary>
    private void ReadState(string directive, List<string> words, PassState state)
    {
        switch (directive)
        {
            case "cull":
                state.Cull = Value(Argument(words, 1), static w => w switch
                {
                    "off" => (float)CullMode.Off,
                    "front" => (float)CullMode.Front,
                    "back" => (float)CullMode.Back,
                    _ => null,
                }, state.Cull);
                break;
            case "zwrite":
                state.DepthWrite = Value(Argument(words, 1), static w => w switch { "on" => 1f, "off" => 0f, _ => null },
                    state.DepthWrite);
                break;
            case "ztest":
                state.DepthTest = Value(Argument(words, 1), Compare, state.DepthTest);
                break;
            case "blend":
                if (Argument(words, 1) == "off")
                {
                    // One and Zero keep the source colour whole and drop the destination, the same
                    // result as not blending.
                    state.SourceBlend = new PassValue((float)BlendFactor.One);
                    state.DestinationBlend = new PassValue((float)BlendFactor.Zero);
                    break;
                }

                state.SourceBlend = Value(Argument(words, 1), Factor, state.SourceBlend);
                state.DestinationBlend = Value(Argument(words, 2), Factor, state.DestinationBlend);
                break;
            case "colormask":
                state.ColorMask = Value(Argument(words, 1), ColorMask, state.ColorMask);
                break;
            case "stencil":
                ReadStencil(words, state);
                break;
            default:
                throw Fault($"\"{directive}\" is not a directive of a shader file");
        }
    }

    private void ReadStencil(List<string> words, PassState state)
    {
        // Words come in pairs of part and value, as in "stencil ref 1 comp always". A part left
        // without its value faults in Argument.
        for (var i = 1; i < words.Count; i += 2)
        {
            var value = Argument(words, i + 1);
            switch (words[i])
            {
                case "ref":
                    // The reference and both masks have no names, so the lookup returns null and
                    // only a number or a property is accepted.
                    state.StencilReference = Value(value, static w => null, state.StencilReference);
                    break;
                case "readmask":
                    state.StencilReadMask = Value(value, static w => null, state.StencilReadMask);
                    break;
                case "writemask":
                    state.StencilWriteMask = Value(value, static w => null, state.StencilWriteMask);
                    break;
                case "comp":
                    state.StencilCompare = Value(value, Compare, state.StencilCompare);
                    break;
                case "pass":
                    // Takes the StencilOperation member names in any letter case.
                    state.StencilPass = Value(value, static w => Enum.TryParse<StencilOperation>(w, true, out var op)
                        ? (float)op
                        : null, state.StencilPass);
                    break;
                default:
                    throw Fault($"\"{words[i]}\" is not a part of the stencil state");
            }
        }
    }

    private void ReadProperty(List<string> words, PropertySheet defaults)
    {
        var id = ShaderProperty.ToId(Argument(words, 1));
        var kind = Argument(words, 2);
        switch (kind)
        {
            case "float":
                defaults.SetFloat(id, Number(Argument(words, 3)));
                break;
            case "color":
            case "vector":
                var parts = new float[4];
                // Values start at word 3, after the directive, name and kind. Missing parts are 0,
                // except a colour's alpha, which is 1: "property _Color color 1 0.5" gives (1,
                // 0.5, 0, 1).
                for (var i = 0; i < parts.Length; i++)
                    parts[i] = i + 3 < words.Count ? Number(words[i + 3]) : (kind == "color" && i == 3 ? 1f : 0f);
                defaults.SetVector(id, new Vector4(parts[0], parts[1], parts[2], parts[3]));
                break;
            case "texture":
                defaults.SetTexture(id, Argument(words, 3) switch
                {
                    "white" => Texture2D.White,
                    "black" => Texture2D.Black,
                    "grey" => Texture2D.Grey,
                    "bump" => Texture2D.Bump,
                    "clear" => Texture2D.Clear,
                    var other => throw Fault($"\"{other}\" is not a stock texture: white, black, grey, bump or clear"),
                });
                break;
            default:
                throw Fault($"\"{kind}\" is not a kind of property: float, color, vector or texture");
        }
    }

    private void ReadTags(List<string> words, Dictionary<string, string> tags)
    {
        for (var i = 1; i < words.Count; i++)
        {
            var equals = words[i].IndexOf('=', StringComparison.Ordinal);
            // Refuses a word with no "=" and one with nothing before it. An empty value is
            // allowed, a later "=" belongs to the value, and a repeated name replaces the earlier
            // value.
            if (equals <= 0)
                throw Fault($"a tag is written Name=Value, not \"{words[i]}\"");
            tags[words[i][..equals]] = words[i][(equals + 1)..];
        }
    }

    /// <summary>A render-state value: "[_Property]" reads a float property at draw time, else a name or a number.</summary>
    /// <param name="current">The setting so far, whose constant stays as the value when the property is set nowhere.</param>
    private PassValue Value(string word, Func<string, float?> named, PassValue current)
    {
        // The property name keeps its letter case, as ids are case-sensitive. The length test
        // comes first so that an empty word is never indexed and "[]" isn't taken for a property.
        if (word.Length > 2 && word[0] == '[' && word[^1] == ']')
            return new PassValue(current.Constant, ShaderProperty.ToId(word[1..^1]));
        // A null from the lookup means "no such name", not an error; the word may still be a
        // number.
        if (named(word.ToLowerInvariant()) is { } constant)
            return new PassValue(constant);
        if (float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            return new PassValue(number);
        throw Fault($"\"{word}\" is not a value here");
    }

    /// <summary>
    /// Reads a queue name or number with an optional offset: "Transparent+10" splits into
    /// "Transparent" and "+10", and the sign stays with the offset so that Integer adds or
    /// subtracts it. Text that starts with a sign leaves an empty name and faults.
    /// </summary>
    private int Queue(string text)
    {
        var plus = text.IndexOfAny(['+', '-']);
        var name = plus >= 0 ? text[..plus] : text;
        var offset = plus >= 0 ? Integer(text[plus..]) : 0;
        var queue = name switch
        {
            "Background" => RenderQueue.Background,
            "Geometry" => RenderQueue.Geometry,
            "AlphaTest" => RenderQueue.AlphaTest,
            "Transparent" => RenderQueue.Transparent,
            "Overlay" => RenderQueue.Overlay,
            _ => int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                ? number
                : throw Fault($"\"{name}\" is not a queue"),
        };
        return queue + offset;
    }

    /// <summary>
    /// Expects lower case, which Value provides. The result is a float because pass values share
    /// that type with the float properties that can replace them.
    /// </summary>
    private static float? Compare(string word) => word switch
    {
        "never" => (float)CompareFunction.Never,
        "less" => (float)CompareFunction.Less,
        "equal" => (float)CompareFunction.Equal,
        "lequal" => (float)CompareFunction.LessEqual,
        "greater" => (float)CompareFunction.Greater,
        "notequal" => (float)CompareFunction.NotEqual,
        "gequal" => (float)CompareFunction.GreaterEqual,
        "always" => (float)CompareFunction.Always,
        "off" => (float)CompareFunction.Disabled,
        _ => null,
    };

    private static float? Factor(string word) => word switch
    {
        "zero" => (float)BlendFactor.Zero,
        "one" => (float)BlendFactor.One,
        "dstcolor" => (float)BlendFactor.DestinationColor,
        "srccolor" => (float)BlendFactor.SourceColor,
        "oneminusdstcolor" => (float)BlendFactor.OneMinusDestinationColor,
        "srcalpha" => (float)BlendFactor.SourceAlpha,
        "oneminussrccolor" => (float)BlendFactor.OneMinusSourceColor,
        "dstalpha" => (float)BlendFactor.DestinationAlpha,
        "oneminusdstalpha" => (float)BlendFactor.OneMinusDestinationAlpha,
        "srcalphasaturate" => (float)BlendFactor.SourceAlphaSaturate,
        "oneminussrcalpha" => (float)BlendFactor.OneMinusSourceAlpha,
        _ => null,
    };

    /// <summary>
    /// Combines channel letters into bits in any order: "rgb" is 8 + 4 + 2 = 14, "ra" is 9.
    /// </summary>
    private static float? ColorMask(string word)
    {
        // Needs its own case, since a mask of 0 is otherwise taken as no match below.
        if (word == "0")
            return 0f;
        var mask = 0;
        foreach (var channel in word)
        {
            mask |= channel switch
            {
                'r' => 8,
                'g' => 4,
                'b' => 2,
                'a' => 1,
                _ => -1,
            };
        }

        return mask is > 0 and <= 15 ? mask : null;
    }

    /// <summary>
    /// Position 0 is the directive itself, so its values start at 1.
    /// </summary>
    private string Argument(List<string> words, int position) =>
        position < words.Count ? words[position] : throw Fault($"\"{words[0]}\" needs more values");

    /// <summary>
    /// The invariant culture makes "0.5" read the same on machines whose decimal sign is a comma.
    /// </summary>
    private float Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw Fault($"\"{word}\" is not a number");

    private int Integer(string word) =>
        int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw Fault($"\"{word}\" is not a whole number");

    /// <summary>The words of a line, a quoted word kept whole, a "//" comment dropped.</summary>
    private static List<string> Words(string line)
    {
        var words = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            // A comment or a quote counts only where a word would start: "a//b" stays one word,
            // and a tag value with spaces needs the whole pair quoted, as in "Name=a b".
            if (line.AsSpan(i).StartsWith("//", StringComparison.Ordinal))
                break;
            if (line[i] == '"')
            {
                var close = line.IndexOf('"', i + 1);
                // An unclosed quote runs to the end of the line. Empty quotes still give a word,
                // an empty one, which keeps the positions of those after it.
                var end = close < 0 ? line.Length : close;
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }

            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
            words.Add(line[start..i]);
        }

        return words;
    }

    private ShaderFormatException Fault(string message) => new(file, LineNumber, message);
}
