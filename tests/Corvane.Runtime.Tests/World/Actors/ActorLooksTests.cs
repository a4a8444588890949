/*
 * Tests ActorBlinker, ActorFadeout and CharacterGhost mostly by the values they write to materials
 * and property blocks, with one test on pixels. The helpers at the end build the actors: Faded
 * puts an authored list in place before activation, GhostedActor makes a skinned quad on one bone,
 * and Ghosts finds the ghost objects by name. Each test picks its own frame step, so that its
 * durations come out as a known number of frames. Effects start with a call and advance with
 * engine frames, and the assertions depend on which frame a value is read after.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Wrappers;
using Corvane.Runtime.World.Actors.Looks;
using static Corvane.Runtime.Tests.World.Actors.ActorFixture;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>The hit blink, the authored fade-out and the afterimage ghosts of an actor.</summary>
public sealed class ActorLooksTests
{
    [Fact]
    public void A_blink_rises_from_the_base_holds_falls_and_switches_the_rim_off_after_about_0_3_s()
    {
        using var engine = new TestEngine(step: 1f / 60f);
        ShaderKeywordExtensions.Initialize();
        var actor = new SceneObject("Actor");
        var part = Part(actor, Vector3.Zero);
        var wrapped = Part(actor, Vector3.One, "Wrapped").SceneObject.Add<CorvaneRenderer>();
        var blinker = actor.Add<ActorBlinker>();

        blinker.Blink(blinker.FadeIn, blinker.FadeHold, blinker.FadeOut);
        var material = part.SharedMaterial!;
        var lit = material.IsKeywordEnabled("ENABLE_RIM");
        // Index 0 is the value straight after Blink, before a frame has run; index n is the value
        // after n frames.
        var written = new List<float> { material.GetFloat("_RimIntensity") };
        // 25 frames of 1/60 s are about 0.42 s, enough to outlast a blink of about 0.3 s.
        for (var frame = 0; frame < 25; frame++)
        {
            engine.Frame();
            written.Add(material.GetFloat("_RimIntensity"));
        }

        Assert.True(lit);
        Assert.Equal(0.4f, written[0]);
        Assert.Equal(0.4f, written[1]);
        var peak = written.FindIndex(value => value > 0.4f);
        Assert.InRange(peak, 4, 5);
        // The first value above the base must already be 3.9, so the intensity goes from 0.4 to
        // its peak in one write, 4 or 5 frames in.
        Assert.Equal(3.9f, written[peak], 0.001f);
        var fall = written.Skip(peak).ToList();
        // Sorting in descending order must change nothing: equal values while it holds are
        // allowed, a second rise is not.
        Assert.Equal(fall.OrderDescending(), fall);
        Assert.False(material.IsKeywordEnabled("ENABLE_RIM"));
        // The part that carries a CorvaneRenderer is checked through that wrapper's keywords, not
        // through its material.
        Assert.False(wrapped.HasKeyword(ShaderKeywordExtensions.Rim));
    }

    [Fact]
    public void An_authored_fade_out_cut_short_by_a_fade_in_calls_back_at_once_and_rises_from_nothing()
    {
        using var engine = new TestEngine(step: 0.1f);
        var (fader, renderer, fade) = Faded();
        var heard = new List<string>();

        fader.Fadeout(1f, () => heard.Add("out"));
        engine.Frames(5);
        fader.Fadein(1f, () => heard.Add("in"));
        // No frame has run since Fadein, so the interrupted fade-out reports its end inside that
        // call, and exactly once.
        Assert.Equal(["out"], heard);
        // The fade material stays on through the change of direction; going back to the authored
        // one here would flash the actor solid.
        Assert.Same(fade, renderer.SharedMaterial);
        engine.Frame();

        // The fade-out was half done, yet the fade-in starts from alpha 0 and does not carry on
        // from the halfway value.
        Assert.Equal(0f, Block(renderer).A);
        engine.Frames(15);
        Assert.Equal(["out", "in"], heard);
        Assert.Equal(Color.White, Block(renderer));
        Assert.Equal(1, fader.GetListSize());
    }

    [Fact]
    public void An_authored_fade_whose_time_runs_out_exactly_at_zero_completes()
    {
        // 0.25 and 0.5 are exact in binary, so two steps bring the remaining time to precisely
        // zero. A completion test that asked for less than zero would miss that frame.
        using var engine = new TestEngine(step: 0.25f);
        var (fader, renderer, _) = Faded();
        var calls = 0;

        fader.Fadeout(0.5f, () => calls++);
        engine.Frames(4);

        // Two of the four frames come after the end, so this also shows that the callback is not
        // repeated.
        Assert.Equal(1, calls);
        Assert.Equal(Color.White, Block(renderer));
    }

    [Fact]
    public void A_ghost_show_spaces_its_ghosts_fades_them_and_ends_after_its_last_interval()
    {
        using var engine = new TestEngine(step: 0.25f);
        var (ghost, _) = GhostedActor();
        engine.Frames(4);
        ghost.ShowGhost(0, 5, 5, 0.5f);

        engine.Frames(7);
        var made = Ghosts();
        // Read before the eighth frame, which ends the show. Ghosts sorts by name, so rising
        // alphas mean that the lower-named ghosts have faded further, the first of them to 0.
        var alphas = made.Select(g => g.Get<MeshRenderer>()!.SharedMaterial!.GetFloat("_Alpha")).ToList();
        engine.Frame();

        Assert.Equal(4, made.Count);
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(0f, alphas[0]);
        // The ghosts are switched off, not destroyed, so the list taken a frame earlier can still
        // be inspected.
        Assert.All(made, g => Assert.False(g.ActiveSelf));
        Assert.Equal(-1, ghost.CurrentGhostType);
    }

    [Fact]
    public void A_ghost_type_above_the_maximum_is_refused_and_a_second_show_reuses_the_old_poses()
    {
        using var engine = new TestEngine(step: 0.1f);
        using var log = new LogCapture();
        var (ghost, bone) = GhostedActor();
        engine.Frames(3);

        // Type 3 is above the maximum of 2, so it logs an error and starts nothing; the valid show
        // right after it must still work.
        ghost.ShowGhost(3, 5, 5, 0.2f);
        Assert.Contains(log.Entries, e => e.Text == "error ghost type, max:2 type:3");
        ghost.ShowGhost(2, 2, 2, 0.2f);
        engine.Frame();
        var first = Ghosts().Single();
        var baked = first.Get<MeshFilter>()!.SharedMesh!.Vertices;

        // Moves the bone far away, so that a newly baked pose would have different vertices from
        // the first.
        bone.LocalPosition = new Vector3(0, 5, 0);
        ghost.Stop(0f);
        engine.Frame();
        ghost.ShowGhost(2, 2, 2, 0.2f);
        engine.Frame();

        Assert.Same(first, Ghosts().Single());
        Assert.True(first.ActiveSelf);
        // The same object comes back with its first vertices, although the bone has moved: the
        // second show does not bake again.
        Assert.Equal(baked, first.Get<MeshFilter>()!.SharedMesh!.Vertices);
    }

    [GraphicsFact]
    public void A_ghost_shows_the_pose_baked_when_it_was_made_not_the_bind_pose()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;
        var (ghost, bone) = GhostedActor(new Vector3(0, 0, 2));
        // Replaces the helper's material with a glowing green one, which cannot be mistaken for
        // the red skin.
        ghost.Material = new Material(Shader.Find("Corvane/Ghost")!);
        ghost.Material.SetColor("_Color", new Color(0f, 1f, 0f, 1f));
        ghost.Material.SetFloat("_BaseGlow", 1f);
        bone.LocalPosition = new Vector3(0.6f, 0, 0);
        scene.Host.RunFrames(30);

        ghost.ShowGhost(0, 3, 3, 0.5f);
        scene.Host.RunFrame();
        var skin = ghost.SceneObject.GetInChildren<SkinnedMeshRenderer>()!;
        // With the skin off and the bone back at zero, what is left in the picture comes from the
        // mesh baked before.
        skin.Enabled = false;
        bone.LocalPosition = Vector3.Zero;
        scene.Host.RunFrame();

        // The quad stood 0.6 to the right when baked: the picture's right shows it, its middle does not.
        var right = scene.Pixel(50, 24);
        Assert.True(right.G > 200 && right.R < 40, right.ToString());
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, scene.Pixel(24, 24)));
    }

    /// <summary>
    /// Reads the colour from the renderer's property block, where the fade writes it, since the
    /// shared material's own colour does not show the fade.
    /// </summary>
    private static Color Block(Renderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector("_MainColor");
    }

    /// <summary>
    /// The actor is inactive while its list is filled, so the fader already has its one entry when
    /// it becomes active.
    /// </summary>
    private static (ActorFadeout, Renderer, Material) Faded()
    {
        var actor = new SceneObject("Actor");
        actor.SetActive(false);
        var fader = actor.Add<ActorFadeout>();
        var renderer = Part(actor, Vector3.Zero);
        var fade = Lit(Color.White, "fade");
        // The accessor returns a reference to the private field, so assigning to the call replaces
        // the array itself.
        AuthoredList(fader) = [new() { renderer = renderer, materal = fade }];
        actor.SetActive(true);
        return (fader, renderer, fade);
    }

    /// <summary>The list that content authors, as loading fills it.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "renderList")]
    private static extern ref ActorFadeout.RenderItem[] AuthoredList(ActorFadeout fader);

    /// <summary>
    /// Inactive objects are included because finished ghosts are switched off but kept. The ordinal
    /// sort by name gives the tests a fixed order to compare alphas in.
    /// </summary>
    private static List<SceneObject> Ghosts() =>
        [.. SceneObject.FindComponents<MeshRenderer>(includeInactive: true)
            .Select(r => r.SceneObject)
            .Where(o => o.Name.StartsWith("ghost", StringComparison.Ordinal))
            .OrderBy(o => o.Name, StringComparer.Ordinal)];

    /// <summary>An actor with a skinned quad carried whole by one bone, and its ghost component.</summary>
    private static (CharacterGhost, Transform) GhostedActor(Vector3? position = null)
    {
        var actor = new SceneObject("Actor");
        actor.Transform.Position = position ?? Vector3.Zero;
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(actor.Transform, keepWorldPose: false);
        var mesh = PrimitiveMeshes.Quad();
        // Each vertex hangs on bone 0 alone and the bind pose is the identity, so moving the bone
        // by 0.6 moves the whole quad by 0.6.
        mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount)];
        mesh.BindPoses = [Matrix4x4.Identity];
        var model = new SceneObject("Model");
        model.Transform.SetParent(actor.Transform, keepWorldPose: false);
        var skin = model.Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = Lit(Color.Red, "skin");
        skin.Bones = [bone];
        // Added after the skin, its mesh and its bones are set, so the component starts on a
        // complete model.
        var ghost = actor.Add<CharacterGhost>();
        ghost.Material = new Material(Shader.Find("Corvane/Ghost")!);
        return (ghost, bone);
    }
}
