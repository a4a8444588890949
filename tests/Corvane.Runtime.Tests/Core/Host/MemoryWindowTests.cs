using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Runtime.DevTools.Memory;

namespace Corvane.Runtime.Tests.Core.Host;

/// <summary>The memory census window, drawn with the immediate-mode GUI, seen on pixels.</summary>
public sealed class MemoryWindowTests
{
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void The_window_shows_a_box_with_lines_of_text_at_the_top_left_and_nothing_beside_it()
    {
        using var scene = new RenderScene();
        var texture = new Texture2D(8, 8);
        TextureWindow.CollectAll(false);
        var scale = 0.125f;
        using var pass = GuiPasses.Add(() =>
        {
            GuiControls.Matrix = Matrix4x4.CreateScale(scale);
            TextureWindow.OnGUI();
        });

        // At an eighth of its size the whole box shows: 52 by 22 pixels.
        scene.Host.RunFrame();
        Assert.NotEqual(background, scene.PixelFromTop(50, 20));
        Assert.Equal(background, scene.PixelFromTop(56, 10));
        Assert.Equal(background, scene.PixelFromTop(10, 26));

        // At half its size its first line, the frame rate, is bright text on the box.
        scale = 0.5f;
        scene.Host.RunFrame();
        Assert.True(scene.BrightestFromTop(4, 2, 60, 14) > 150, "the first line's text");
        GC.KeepAlive(texture);
    }
}
