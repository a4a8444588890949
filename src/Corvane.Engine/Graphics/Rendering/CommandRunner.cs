using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;
using Texture = Corvane.Engine.Graphics.Textures.Texture;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Runs a command buffer's commands in order, against the camera render they run in (or none, run on the spot).
/// Names resolve as each command runs: a property id is the buffer's temporary of that id, else the global texture.
/// </summary>
internal sealed class CommandRunner(Painter painter)
{
    private readonly Dictionary<string, byte[]> sampleNames = new(StringComparer.Ordinal);
    private int openSamples;

    /// <param name="frame">The camera render the buffer runs in, or null.</param>
    /// <param name="screen">The area of the screen that a target of none or the screen means.</param>
    public void Run(CommandBuffer buffer, CameraFrame? frame, TemporarySet temporaries, Rect screen)
    {
        var commands = buffer.Commands;
        for (var i = 0; i < commands.Count; i++)
            Run(commands[i], frame, temporaries, screen);
        while (openSamples > 0)
            EndSample();
    }

    private void Run(in RenderCommand command, CameraFrame? frame, TemporarySet temporaries, Rect screen)
    {
        switch (command.Kind)
        {
            case CommandKind.GetTemporary:
                var width = Size(command.Width, frame?.Pixels.Width ?? screen.Width);
                var height = Size(command.Height, frame?.Pixels.Height ?? screen.Height);
                var texture = RenderTexture.GetTemporary(width, height, command.Depth, command.Format);
                texture.FilterMode = command.Filter;
                texture.Name = ShaderProperty.NameOf(command.Property);
                temporaries.Add(command.Property, texture);
                Shader.SetGlobalTexture(command.Property, texture);
                break;
            case CommandKind.ReleaseTemporary:
                temporaries.Release(command.Property);
                break;
            case CommandKind.SetTarget:
                SetTarget(command.Destination, frame, temporaries, screen);
                break;
            case CommandKind.Clear:
                var color = command.Vector;
                painter.Device.ClearBound(color.X, color.Y, color.Z, color.W, command.Height != 0,
                    command.Width != 0);
                break;
            case CommandKind.GlobalFloat:
                Shader.SetGlobalFloat(command.Property, command.Vector.X);
                break;
            case CommandKind.GlobalVector:
                Shader.SetGlobalVector(command.Property, command.Vector);
                break;
            case CommandKind.GlobalMatrix:
                Shader.SetGlobalMatrix(command.Property, command.Matrix);
                break;
            case CommandKind.GlobalTexture:
                // None takes the global away, so that materials fall back to their shader's default again.
                if (command.Source is { Builtin: BuiltinTarget.None, Property: < 0, Texture: null })
                    Shader.Globals.Remove(command.Property);
                else
                    Shader.SetGlobalTexture(command.Property, Resolve(command.Source, frame, temporaries));
                break;
            case CommandKind.Blit:
                Blit(command, frame, temporaries, screen);
                break;
            case CommandKind.DrawMesh:
                painter.Draw(command.Mesh, command.SubMesh, command.Matrix, command.Material,
                    Painter.Passes(command.Pass), command.Block);
                break;
            case CommandKind.BeginSample:
                BeginSample(command.Text ?? "");
                break;
            case CommandKind.EndSample:
                if (openSamples > 0)
                    EndSample();
                break;
        }
    }

    /// <summary>A size asked for: as given, or for a negative one the camera's divided by its magnitude.</summary>
    private static int Size(int asked, float camera) =>
        asked >= 0 ? Math.Max(asked, 1) : Math.Max((int)camera / -asked, 1);

    private static Texture? Resolve(in RenderTargetIdentifier name, CameraFrame? frame, TemporarySet temporaries)
    {
        if (name.Texture is { } texture)
            return texture.IsDestroyed ? null : texture;
        if (name.Property >= 0)
            return temporaries.Find(name.Property) ?? Shader.Globals.GetTexture(name.Property);
        return name.Builtin switch
        {
            BuiltinTarget.CameraTarget => frame?.Color,
            BuiltinTarget.CurrentActive => RenderTexture.Active,
            _ => null,
        };
    }

    private void SetTarget(in RenderTargetIdentifier name, CameraFrame? frame, TemporarySet temporaries, Rect screen)
    {
        if (name is { Builtin: BuiltinTarget.CameraTarget, Property: < 0, Texture: null })
        {
            painter.BindArea(frame?.Color, frame?.Area ?? screen);
            return;
        }

        if (name is { Builtin: BuiltinTarget.None, Property: < 0, Texture: null })
            return;
        if (Resolve(name, frame, temporaries) is RenderTexture target)
            painter.BindTarget(target, screen);
        else if (name.Builtin == BuiltinTarget.CurrentActive)
            painter.BindTarget(null, screen);
    }

    private void Blit(in RenderCommand command, CameraFrame? frame, TemporarySet temporaries, Rect screen)
    {
        var source = Resolve(command.Source, frame, temporaries);
        var destination = command.Destination;
        var passes = Painter.Passes(command.Pass);
        if (destination is { Builtin: BuiltinTarget.CameraTarget, Property: < 0, Texture: null })
        {
            painter.Blit(source, frame?.Color, command.Material, passes, frame?.Area ?? screen);
            return;
        }

        if (destination is { Builtin: BuiltinTarget.Screen, Property: < 0, Texture: null })
        {
            painter.Blit(source, null, command.Material, passes, screen);
            return;
        }

        // A target that names no render texture, such as a plain texture, cannot be drawn into.
        var target = Resolve(destination, frame, temporaries);
        if (target is RenderTexture texture)
            painter.Blit(source, texture, command.Material, passes, screen);
        else if (target is null && destination.Builtin == BuiltinTarget.CurrentActive)
            painter.Blit(source, null, command.Material, passes, screen);
    }

    private void BeginSample(string name)
    {
        if (!painter.Device.SupportsDebugGroups)
            return;

        // A buffer recorded every frame names the same few samples; their bytes are made once, not marshalled anew.
        if (!sampleNames.TryGetValue(name, out var bytes))
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(name);
            sampleNames.Add(name, bytes);
        }

        painter.Device.PushDebugGroup(bytes);
        openSamples++;
    }

    private void EndSample()
    {
        openSamples--;
        painter.Device.PopDebugGroup();
    }
}
