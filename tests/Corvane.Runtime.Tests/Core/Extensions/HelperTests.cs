/*
 * Tests the extension helpers for colors, meshes, textures, scene hierarchies, components,
 * collections and reflection. The tests are independent of each other. Those about hierarchies
 * build small trees with Child and deactivate a node to show that the searches go through inactive
 * objects. The nested types at the end are fixtures: empty components to look up, and a base and
 * derived class for the field listing.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.Tests.Core.Extensions;

public sealed class HelperTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Colors_clamp_lerp_and_weigh_their_parts()
    {
        var a = new Color(0, 0, 0, 0.25f);
        var b = new Color(1, 0.5f, 0.25f, 1);

        // The factor 2 is clamped to 1, so the color is that of b while the alpha stays at a's
        // 0.25.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.25f), ColorExtensions.LerpRGB(a, b, 2));
        // NaN becomes 0, the infinities go to the nearer bound, and 3 is cut to 1.
        Assert.Equal(new Color(0, 1, 0, 1), new Color(float.NaN, float.PositiveInfinity, float.NegativeInfinity, 3).Clamp());
        Assert.Equal(0.3f + 0.59f * 0.5f + 0.11f * 0.25f, b.Luminance(), 1e-6f);
        Color[] colors = [a, b];
        // The array is changed in place and returned for chaining, not copied.
        Assert.Same(colors, colors.SetAlpha(0.5f));
        Assert.All(colors, c => Assert.Equal(0.5f, c.A));
    }

    [Fact]
    public void A_duplicated_mesh_keeps_each_sub_mesh_apart_with_its_streams_and_name()
    {
        var mesh = new Mesh("crate")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One],
            Uv2 = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One],
            IndexFormat = IndexFormat.UInt32,
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(-1), BoneWeight.Single(0)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        // The two sub meshes differ in topology and share vertex 1, so a copy that merged them or
        // turned all into triangles would be caught.
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetIndices([1, 3], MeshTopology.Lines, 1);
        // Gives the source real bounds, so the comparison at the end is not between two untouched
        // defaults.
        mesh.RecalculateBounds();

        var copy = mesh.Duplicate();

        Assert.Equal("crate (Clone)", copy.Name);
        Assert.Equal(2, copy.SubMeshCount);
        Assert.Equal([0, 1, 2], copy.GetIndices(0));
        Assert.Equal([1, 3], copy.GetIndices(1));
        Assert.Equal(MeshTopology.Lines, copy.GetTopology(1));
        Assert.Equal(mesh.Uv2, copy.Uv2);
        Assert.Equal(mesh.BoneWeights, copy.BoneWeights);
        Assert.Equal(mesh.BindPoses, copy.BindPoses);
        Assert.Equal((mesh.Bounds, IndexFormat.UInt32), (copy.Bounds, copy.IndexFormat));
    }

    [Theory]
    [InlineData(TextureFormat.Alpha8, true)]
    [InlineData(TextureFormat.Rgb24, false)]
    [InlineData(TextureFormat.Rgba32, true)]
    [InlineData(TextureFormat.Argb32, true)]
    public void A_texture_has_alpha_by_its_format(TextureFormat format, bool alpha)
    {
        // No pixels are written, so the answer can only come from the format.
        var texture = new Texture2D(2, 2, format, mipChain: false);

        Assert.Equal(alpha, texture.HasAlpha());
    }

    [Fact]
    public void Hierarchy_searches_see_inactive_objects_and_follow_child_order()
    {
        var root = new SceneObject("root");
        // Two objects are called b: one under the inactive a, and one directly under the root
        // after a.
        var a = Child(root, "a");
        var b = Child(a, "b");
        var second = Child(root, "b");
        a.SetActive(false);

        Assert.Same(root.Transform, root.Transform.FindHard(""));
        Assert.Same(b.Transform, root.Transform.FindHard("a/b"));
        // A path is followed step by step from the start, and the b directly under the root has no
        // child a.
        Assert.Null(root.Transform.FindHard("b/a"));
        Assert.Null(root.Transform.FindHard("a/b/c"));
        // The search goes depth first, so the b inside a is met before the root's own child b,
        // although it lies deeper.
        Assert.Same(b.Transform, root.Transform.FindByName("b"));
        Assert.Same(b.Transform, root.Transform.FindByName("x", "y", "b"));
        // The first object in the walk that bears any of the names wins, not the first name given:
        // a is reached before its child b.
        Assert.Same(a.Transform, root.Transform.FindByName("b", "a"));
        // The starting object itself is among the candidates.
        Assert.Same(root.Transform, root.Transform.FindByName("nope", "root"));

        root.SetLayerRecursively(5);
        Assert.All([root, a, b, second], o => Assert.Equal(5, o.Layer));
    }

    [Fact]
    public void Component_look_ups_add_what_is_missing_and_search_upwards_through_inactive_objects()
    {
        var root = new SceneObject("root");
        var child = Child(root, "child");
        var marker = root.Add<Marker>();
        root.SetActive(false);

        Assert.Same(marker, child.Transform.GetComponentInParentHard<Marker>());

        // The parent's Marker does not count here. The child has none of its own, so one is added
        // and flagged.
        var added = child.GetOrAddComponentDontSave<Marker>();

        Assert.NotSame(marker, added);
        // The upward search begins at the object itself, so the new Marker now hides the one on
        // the root.
        Assert.Same(added, child.GetComponentInParentHard<Marker>());
        Assert.Equal(HideFlags.DontSave, added.HideFlags);
        Assert.Same(added, child.GetOrAddComponent<Marker>());
        Assert.True(child.HasComponent<Marker>());
        Assert.False(child.HasComponent(typeof(Other)));
        Assert.IsType<Other>(child.Transform.GetOrAddComponent(typeof(Other)));
        Assert.Null(child.GetComponentInParentHard<Unused>());
    }

    [Fact]
    public void Removing_duplicates_keeps_first_appearances_in_order()
    {
        string?[] array = ["b", null, "a", "b", null];
        var list = new List<string> { "x", "y", "x" };
        var withNull = new List<string?> { "x", null };

        Assert.Equal(new string?[] { "b", null, "a" }, array.RemoveDuplicate());
        list.RemoveDuplicate();
        Assert.Equal(["x", "y"], list);
        // The list form refuses null, unlike the array form above, and leaves the list as it was
        // when it throws.
        Assert.Throws<ArgumentNullException>(() => withNull.RemoveDuplicate());
        Assert.Equal(new string?[] { "x", null }, withNull);
    }

    [Fact]
    public void Shuffles_keep_every_element_and_follow_the_engine_random_numbers()
    {
        int[] first = [.. Enumerable.Range(0, 20)];
        int[] second = [.. first];
        var list = first.ToList();

        // The same seed is set before each shuffle, so all three draw the same numbers. Equal
        // results show that the array and list forms use them alike and that the engine's
        // generator is their only source of chance.
        RandomSource.InitState(7);
        first.Shuffle();
        RandomSource.InitState(7);
        second.Shuffle();
        RandomSource.InitState(7);
        list.Shuffle();

        Assert.Equal(first, second);
        Assert.Equal(first, list);
        // Sorted again, the values are 0 to 19, so none was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), first);
    }

    [Fact]
    public void Sweeping_a_dictionary_removes_what_the_filter_picks_and_reuses_its_list()
    {
        var scores = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var seen = new List<string>();

        scores.RemoveAll((key, value) =>
        {
            // Every key is seen although a and c are removed, so the filter runs over the whole
            // dictionary undisturbed by the removals.
            seen.Add(key);
            return value % 2 == 1;
        });
        Assert.Equal(["a", "b", "c"], seen);
        Assert.Equal(["b"], scores.Keys);

        scores.RemoveAll(static (_, _) => true);
        Assert.Empty(scores);

        // A filter that throws leaves nothing behind in the shared list for the next sweep to remove.
        var first = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        Assert.Throws<InvalidOperationException>(() => first.RemoveAll(static (key, _) =>
            key == "b" ? throw new InvalidOperationException() : true));
        // The key a was picked before the throw at b, so a leftover pick would remove it here even
        // though this filter refuses everything.
        var second = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        second.RemoveAll(static (_, _) => false);
        Assert.Equal(["a", "b"], second.Keys);
    }

    [Fact]
    public void Types_tell_structs_and_list_fields_of_their_bases()
    {
        // Primitives and enums are value types too, but they do not count as structs here.
        Assert.True(typeof(Vector3).IsStruct());
        Assert.False(typeof(int).IsStruct());
        Assert.False(typeof(LogKind).IsStruct());

        var fields = typeof(Derived).GetFieldInfosIncludingBaseClasses(
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);

        // Reflection on a derived type leaves out private fields of its bases, so the base has to
        // be visited separately. The type's own fields come first.
        Assert.Equal(["own", "inherited"], fields.Select(f => f.Name));
        // An element of another type becomes null, where the standard Cast would throw.
        Assert.Equal(new string?[] { null, "b" }, new object[] { 1, "b" }.Cast<object, string>());
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Children are appended, so the order of calls is the child order that the searches
        // follow.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    private sealed class Marker : Component;

    private sealed class Other : Component;

    /// <summary>
    /// Added to no object, so a search for it has to run past the root and come back with null.
    /// </summary>
    private sealed class Unused : Component;

#pragma warning disable CS0169, CS0649 // Read only by reflection.
    private class Base
    {
        /// <summary>
        /// Has to be private: a public or protected field would be listed through the derived type
        /// anyway.
        /// </summary>
        private int inherited;
    }

    private sealed class Derived : Base
    {
        public int own;
    }
#pragma warning restore CS0169, CS0649
}
