/*
 * Renders an actor's quad and judges each look by the colour of a few pixels. Front sets even
 * white light, builds the actor from ActorFixture and selects the quality whose material is red,
 * so an untouched surface reads as pure red. A test then starts a look on the ActorRender, runs
 * frames and samples the picture. The RenderScene is created before Front in each test, and frame
 * counts pace the timed effects.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.World.Actors.Looks;
using static Corvane.Runtime.Tests.World.Actors.ActorFixture;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>The actor looks as drawn: gray, tint, rim, dissolve and fade on the pixels of a quad in front of the camera.</summary>
public sealed class ActorLookPixelTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    /// <summary>A red quad (green at the low quality) filling the middle of the picture, lit evenly.</summary>
    private static ActorRender Front(float yaw = 0f)
    {
        RenderSettings.AmbientLight = Color.White;
        var render = Actor(actor => Item(Part(actor, new Vector3(0, 0, 2))));
        render.GetRenderers()[0]!.Transform.Rotation = Quaternion.FromEuler(0f, yaw, 0f);
        // The tests expect red at quality 2, the green low material at 3 and the white UI material
        // at 1.
        render.SetMaterialQuality(2);
        return render;
    }

    /// <summary>
    /// The floor of 40 rules out black, whose channels are equal too, and a difference of 2 allows
    /// for rounding: (90, 91, 90) passes, (30, 30, 30) does not.
    /// </summary>
    private static bool IsGrey(Color32 pixel) =>
        pixel.R > 40 && Math.Abs(pixel.R - pixel.G) <= 2 && Math.Abs(pixel.G - pixel.B) <= 2;

    [GraphicsFact]
    public void A_grey_actor_stays_grey_across_a_quality_switch()
    {
        using var scene = new RenderScene();
        var render = Front();
        Assert.Equal(red, scene.FramePixel(32, 24));

        render.SetIsGray(true);
        var high = scene.FramePixel(32, 24);

        // What a quality level does to actors: it switches their material quality, whose new materials take the grey.
        render.SetMaterialQuality(3);
        var low = scene.FramePixel(32, 24);

        Assert.True(IsGrey(high), high.ToString());
        Assert.True(IsGrey(low), low.ToString());
        // Proves that the switch really changed the material: had the red one stayed, both greys
        // would be equally bright.
        Assert.True(low.G > high.G, "a green surface greys lighter than a red one");
    }

    [GraphicsFact]
    public void A_multi_color_tint_multiplies_the_surface()
    {
        using var scene = new RenderScene();
        var render = Front();
        // The UI material is white, so the product is the tint itself, (0, 255, 128); on the red
        // one it would come out black.
        render.SetMaterialQuality(1);

        render.SetIsMultiColor(true, new Color(0f, 1f, 0.5f, 1f));

        Assert.True(RenderScene.Near(new Color32(0, 255, 128, 255), scene.FramePixel(32, 24)));
    }

    [GraphicsFact]
    public void A_blink_lights_the_rim_of_a_surface_seen_side_on_and_leaves_it_as_it_was()
    {
        using var scene = new RenderScene();
        // Turned 70 degrees away from the camera, because a rim shows where the surface is seen at
        // a grazing angle.
        var render = Front(yaw: 70f);
        var before = scene.FramePixel(32, 24);

        render.PlayBlinkEffect();
        scene.Host.RunFrames(2);
        var lit = scene.Pixel(32, 24);
        scene.Host.RunFrames(30);

        Assert.Equal(red, before);
        // Plain red has no green or blue, so high values there come from the rim light.
        Assert.True(lit.G > 150 && lit.B > 150, lit.ToString());
        Assert.Equal(red, scene.Pixel(32, 24));
    }

    [GraphicsFact]
    public void A_dissolve_eats_first_where_the_noise_is_low_and_then_everything()
    {
        using var scene = new RenderScene();
        var render = Front();
        // Two texels, about 0.1 and 0.9, with point filtering so no values in between blur the
        // edge between the halves.
        var noise = new Texture2D(2, 1, mipChain: false) { FilterMode = FilterMode.Point };
        noise.SetPixels32([new Color32(25, 0, 0, 255), new Color32(230, 0, 0, 255)]);
        noise.Apply();
        render.PlayDissolveEffect(noise);

        scene.Host.RunFrames(25);
        // Four pixels either side of column 32, so each sample falls on a different noise texel.
        Color32[] partway = [scene.Pixel(28, 24), scene.Pixel(36, 24)];
        scene.Host.RunFrames(40);
        Color32[] done = [scene.Pixel(28, 24), scene.Pixel(36, 24)];

        // Exactly one sample has gone to background while the other is still full red, so the
        // noise steers the order.
        Assert.Single(partway, pixel => RenderScene.Near((Color32)RenderScene.Background, pixel));
        Assert.Single(partway, pixel => RenderScene.Near(red, pixel));
        Assert.All(done, pixel => Assert.True(RenderScene.Near((Color32)RenderScene.Background, pixel)));
    }

    [GraphicsFact]
    public void A_fade_out_lets_the_background_through_and_ends_opaque_on_the_shared_materials()
    {
        using var scene = new RenderScene();
        var render = Front();
        var done = false;
        render.PlayFadeEffect(false, 1f, () => done = true);

        scene.Host.RunFrames(25);
        var half = scene.Pixel(32, 24);
        scene.Host.RunFrames(30);

        // About halfway through the one-second fade: red has dropped by roughly half, and the blue
        // can come only from the background, as the surface has none.
        Assert.InRange(half.R, 100, 160);
        Assert.InRange(half.B, 10, 40);
        Assert.True(done);
        // After the fade-out has finished the actor is drawn solid red again; it is not left
        // invisible.
        Assert.Equal(red, scene.Pixel(32, 24));
    }
}
