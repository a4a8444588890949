/*
 * Copies the sample game's figure files into a temporary source folder, packs them and judges the
 * result by the vertices that skinning produces. xUnit builds the class anew for each test case,
 * so each case has its own pack and its own engine. A test spawns a figure from its template
 * through the lazily opened art bundle, lets the engine run, and then bakes the skinned mesh to
 * compare positions with the mesh at rest, the ground or the model file. The constructor must have
 * packed successfully before the bundle can be opened.
 */
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.World.Actors.Looks;

namespace Corvane.Packer.Tests.Models;

/// <summary>
/// The sample game's rigged figures, packed from the files that their generator wrote: the templates that the game
/// spawns lay their bones out as the packer lays out the models, and the clips move them as a figure should move.
/// </summary>
public sealed class SampleFigureTests : IDisposable
{
    private readonly SourceFolder sources = new();
    private readonly TestEngine engine;
    private Bundle? art;

    /// <summary>
    /// A failed pack stops here with the packer's own errors as the message, so that no test goes
    /// on to report a missing asset instead.
    /// </summary>
    public SampleFigureTests()
    {
        var sample = SampleFolder();
        // Only the files directly in each folder are copied, not those of subfolders: the whole of
        // art/role, and from actors just the footprint files. File.Copy does not overwrite, so a
        // name that is already among the sources would throw.
        foreach (var (folder, pattern) in new[] { ("art/role", "*"), ("actors", "footprint.*") })
        {
            var copy = Directory.CreateDirectory(Path.Combine(sources.Sources, folder)).FullName;
            foreach (var file in Directory.EnumerateFiles(Path.Combine(sample, folder), pattern))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        var packed = sources.Pack();
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        engine = new TestEngine();
    }

    public void Dispose()
    {
        sources.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// With no clip playing, each bone's placement should cancel its bind pose and leave the
    /// vertices where the mesh stores them. A bone that the template lays out differently from the
    /// packed model shifts the vertices weighted to it, and the message names the first one.
    /// </summary>
    [Theory]
    [InlineData("wanderer")]
    [InlineData("beast")]
    public void A_figure_at_rest_stands_exactly_on_its_bind_pose(string figure)
    {
        var (_, body) = Spawn(figure, animated: false);
        var rest = body.SharedMesh!.Vertices;

        var baked = Bake(body);

        Assert.Equal(body.SharedMesh.BindPoses.Length, body.Bones.Length);
        Assert.All(body.Bones, bone => Assert.NotNull(bone));
        for (var i = 0; i < rest.Length; i++)
            Assert.True(Vector3.Distance(rest[i], baked[i]) < 1e-4f, $"vertex {i} moved from {rest[i]} to {baked[i]}");
    }

    /// <summary>
    /// Over a whole stride the lowest point of the figure stays on the ground, neither sinking into it nor floating
    /// above it, and the figure keeps its height: its clips bind to its bones and do not stretch them. The wanderer's
    /// height is its body's, to the top of its hair: its hat is a part renderer of its own.
    /// </summary>
    [Theory]
    [InlineData("wanderer", "Idle", 0f, 1.77f)]
    [InlineData("wanderer", "Walk", 1.6f, 1.77f)]
    [InlineData("wanderer", "Run", 3.6f, 1.77f)]
    [InlineData("beast", "Idle", 0f, 0.74f)]
    [InlineData("beast", "Walk", 0.9f, 0.74f)]
    public void Its_strides_keep_its_feet_on_the_ground(string figure, string state, float speed, float height)
    {
        // The speed is set along with the state that it belongs to, such as 1.6 for Walk, and the
        // loop fails if the animator leaves that state. The frame has to run before the state's
        // length is read, so that Play has taken effect.
        var (animator, body) = Spawn(figure);
        animator.SetFloat("speed", speed);
        animator.Play(state);
        engine.Frame();
        var length = animator.GetCurrentAnimatorStateInfo(0).Length;
        // All four are extremes over the frames: lowest and highest follow each frame's lowest
        // vertex, tallest and shortest its top vertex. So highest says how far the feet float, not
        // how high the figure reaches. The opposite limits as starting values let the first frame
        // replace them.
        var (lowest, highest) = (float.MaxValue, float.MinValue);
        var (tallest, shortest) = (float.MinValue, float.MaxValue);

        for (var t = 0f; t < length; t += TestEngine.DefaultStep)
        {
            engine.Frame();
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
            var baked = Bake(body);
            var (low, high) = (float.MaxValue, float.MinValue);
            foreach (var v in baked)
            {
                low = MathF.Min(low, v.Y);
                high = MathF.Max(high, v.Y);
            }

            (lowest, highest) = (MathF.Min(lowest, low), MathF.Max(highest, low));
            (tallest, shortest) = (MathF.Max(tallest, high), MathF.Min(shortest, high));
        }

        Assert.InRange(lowest, -0.03f, 0.03f);
        Assert.InRange(highest, -0.03f, 0.05f);
        // For the wanderer's 1.77 the highest top must lie between 1.67 and 1.82 and the lowest
        // between 1.62 and 1.82, which leaves room for the body to dip within a stride.
        Assert.InRange(tallest, height - 0.1f, height + 0.05f);
        Assert.InRange(shortest, height - 0.15f, height + 0.05f);
    }

    /// <summary>
    /// Instantiates the model file and the template side by side and looks up the same path in
    /// both. The path starts below the root, so the roots may differ in name, while an offset in
    /// any bone along the path shows up in the position compared at its end.
    /// </summary>
    [Theory]
    [InlineData("wanderer", "Hand.R", "Bip001/Hips/Spine/Chest/Shoulder.R/UpperArm.R/LowerArm.R/Hand.R")]
    [InlineData("wanderer", "Bone073", "Bip001/Hips/Spine/Chest/Bone071/Bone072/Bone073")]
    [InlineData("beast", "Paw.BL", "Armature/Body/Leg.BL/Paw.BL")]
    public void Its_bones_keep_the_models_names_and_places(string figure, string bone, string path)
    {
        var model = Art.LoadAsset<Template>($"art/role/{figure}.gltf")!.Instantiate();
        var (animator, _) = Spawn(figure, animated: false);

        var ours = animator.Transform.Find(path);
        var theirs = model.Transform.Find(path);

        Assert.NotNull(ours);
        Assert.Equal(bone, ours.SceneObject.Name);
        Assert.True(Vector3.Distance(theirs!.Position, ours.Position) < 1e-4f);
    }

    /// <summary>
    /// The hat's mesh must end up in the wanderer's own hair renderer, bound to the wanderer's own
    /// skeleton. The test proves this by identity, and then by moving the head bone and baking
    /// again.
    /// </summary>
    [Theory]
    [InlineData("hat_straw")]
    [InlineData("hat_pointed")]
    public void A_hat_swapped_in_as_the_hair_rests_on_the_wanderer_s_head_and_follows_it(string hat)
    {
        var (animator, _) = Spawn("wanderer", animated: false);
        var role = animator.SceneObject;
        role.Get<ActorRender>()!.SetMaterialQuality(ChangeSkin.MATERIAL_QUALITY_HIGH);
        var part = Art.LoadAsset<Template>($"art/role/{hat}.prefab")!.Instantiate();
        engine.Frame();

        role.Get<ChangeSkin>()!.ChangeHair(part.Get<ActorRender>());

        var hair = role.Transform.Find("Hair")!.SceneObject.Get<SkinnedMeshRenderer>()!;
        var head = role.Transform.Find("Bip001/Hips/Spine/Chest/Neck/Head")!;
        Assert.Same(part.Transform.Find("Hat")!.SceneObject.Get<SkinnedMeshRenderer>()!.SharedMesh, hair.SharedMesh);
        // The bone must be the wanderer's Head itself, not the one of the same name that came with
        // the hat, or the hat would stay behind when the wanderer's head moves.
        Assert.Same(head, hair.Bones[^1]);
        var rest = hair.SharedMesh!.Vertices;
        var baked = Bake(hair);
        // A vertex at height 1.8 must now bake at 2.3. One with only half its weight on the head
        // would rise by 0.25 and fail.
        head.LocalPosition += new Vector3(0f, 0.5f, 0f);
        var raised = Bake(hair);
        for (var i = 0; i < rest.Length; i++)
        {
            Assert.True(Vector3.Distance(rest[i], baked[i]) < 1e-4f, $"vertex {i} moved from {rest[i]} to {baked[i]}");
            Assert.True(Vector3.Distance(rest[i] + new Vector3(0f, 0.5f, 0f), raised[i]) < 1e-4f, $"vertex {i} stayed");
        }
    }

    /// <summary>
    /// The animator is switched on or off before the first frame, so that a figure asked for at
    /// rest is not posed by a clip in that frame.
    /// </summary>
    private (Animator Animator, SkinnedMeshRenderer Body) Spawn(string figure, bool animated = true)
    {
        var root = Art.LoadAsset<Template>($"art/role/{figure}.prefab")!.Instantiate();
        root.Get<Animator>()!.Enabled = animated;
        engine.Frame();
        return (root.Get<Animator>()!, root.Transform.Find("Body")!.SceneObject.Get<SkinnedMeshRenderer>()!);
    }

    /// <summary>
    /// Each call bakes into a new mesh, so a test can hold the vertices from before and after a
    /// movement at once.
    /// </summary>
    private static Vector3[] Bake(SkinnedMeshRenderer body)
    {
        var baked = new Mesh("baked");
        body.BakeMesh(baked);
        return baked.Vertices;
    }

    /// <summary>
    /// Opened on first use and then kept, so that a test which loads two templates takes both from
    /// the same bundle.
    /// </summary>
    private Bundle Art => art ??= OpenArt();

    private Bundle OpenArt() => sources.Open(sources.OpenManifest(), "art");

    /// <summary>
    /// Climbs from the test's output folder towards the root of the drive until a folder has
    /// sample/settings.json beneath it. Looking for the file passes over an unrelated folder that
    /// is merely called sample.
    /// </summary>
    private static string SampleFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var sample = Path.Combine(folder.FullName, "sample");
            if (File.Exists(Path.Combine(sample, "settings.json")))
                return sample;
        }

        throw new InvalidOperationException("the sample game's folder is not above " + AppContext.BaseDirectory);
    }
}
