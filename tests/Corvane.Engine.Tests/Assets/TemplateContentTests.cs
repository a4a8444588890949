/*
 * Reads JSON templates into scene objects, writes them back and instantiates copies, checking what
 * each step keeps. Most tests start from the Chest text, whose root and lid each carry an
 * Everything component and refer to one another by id. Read turns a text into a template and fails
 * at once on a reading error, so the tests can go straight to the values. Assets are found through
 * a map that ties one path to one object, which lets the tests compare by identity.
 */
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Tests.Assets;

public sealed class TemplateContentTests : IDisposable
{
    /// <summary>
    /// The ids run 1 for the root, 2 for its component, 3 for the lid and 4 for the lid's
    /// component. The root's component points forward to 3 and 4, which appear later in the text,
    /// and the lid's points back to 2, so references cannot be resolved in a single pass from top
    /// to bottom. The lid's component gives nothing but partner, which makes it the sample for
    /// omitted fields.
    /// </summary>
    private const string Chest = """
        {
          // People write these files, so comments and trailing commas are fine.
          "root": {
            "name": "Chest", "id": 1, "layer": 3, "tag": "Loot", "position": [1, 2, 3], "rotation": [0, 90, 0],
            "components": [
              {
                "type": "Everything", "id": 2,
                "fields": {
                  "flag": true, "big": 9007199254740993, "precise": 0.1, "title": "Chest", "mood": "Angry",
                  "offset": [0.5, 1, -2], "turn": [0, 0, 0, 1], "tint": "#FF800080", "area": [1, 2, 30, 40],
                  "box": {"center": [0, 1, 0], "extents": [0.5, 0.5, 0.5]},
                  "fade": {"keys": [[0, 1], [2, 0, -0.5, -0.5]], "postWrap": "Loop"},
                  "glow": {"colors": [[1, 0, 0, 0], [0, 0, 1, 1]], "alphas": [[1, 0]], "mode": "Fixed"},
                  "mask": ["Default"], "numbers": [4, 5, 6], "capacity": 12, "speed": 7.5,
                  "drops": [{"item": "gold", "count": 3, "chance": 0.25}, {"item": "key"}],
                  "span": {"From": 1, "To": 2, "Extras": [{"item": "gem"}]},
                  "target": {"ref": 3}, "partner": {"ref": 4}, "sound": {"asset": "sounds/creak.wav"},
                  "onUse": [{"target": {"ref": 4}, "method": "Say", "argument": "opened"},
                            {"target": {"ref": 1}, "method": "SetActive", "argument": false}],
                },
              },
            ],
            "children": [
              { "name": "Lid", "id": 3, "scale": [2, 2, 2], "active": false,
                "components": [{"type": "Everything", "id": 4, "fields": {"partner": {"ref": 2}}}] },
            ],
          },
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each one gets its own engine.
    /// Field initialisers run in order, so the engine is up before the asset is created.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly TextAsset creak = new("creak", [1, 2, 3]);
    private readonly AssetMap assets;

    public TemplateContentTests()
    {
        // The path ends in .wav but the asset is a text asset of three bytes. The tests only check
        // that this same object comes back, so nothing here has to decode as sound.
        assets = new AssetMap().Add("sounds/creak.wav", creak);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_template_reads_every_kind_of_stored_field_by_name()
    {
        var chest = Read(Chest);
        var root = chest.Root;
        var lid = root.Transform.GetChild(0).SceneObject;
        var all = root.Get<Everything>()!;

        // A template is held outside any scene, unlike the copies made from it.
        Assert.True(root.IsTemplate);
        Assert.Null(root.Scene);
        Assert.Equal(("Chest", 3, "Loot"), (root.Name, root.Layer, root.Tag));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.False(lid.ActiveSelf);
        Assert.Equal(new Vector3(2), lid.Transform.LocalScale);

        Assert.True(all.Flag);
        // The number is 2^53 + 1, the first whole number a double cannot hold. Reading it by way
        // of a double would give 9007199254740992.
        Assert.Equal(9007199254740993L, all.Big);
        Assert.Equal(0.1, all.Precise);
        Assert.Equal(("Chest", Mood.Angry, 7.5f, 12), (all.Title, all.Mood, all.Speed, all.Capacity));
        Assert.Equal(new Vector3(0.5f, 1, -2), all.Offset);
        // The digits are red, green, blue, alpha: FF is 1, 80 is 128/255, 00 is 0, and the last 80
        // is again 128/255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), all.Tint);
        Assert.Equal(new Rect(1, 2, 30, 40), all.Area);
        Assert.Equal(new Vector3(0.5f), all.Box.Extents);
        // Time 1 is halfway between the keys (0, 1) and (2, 0), so the value lies near 0.5. The
        // tolerance of 0.2 leaves room for the curve's bend.
        Assert.Equal(0.5f, all.Fade!.Evaluate(1f), 0.2f);
        Assert.Equal(CurveWrap.Loop, all.Fade.PostWrap);
        Assert.Equal(GradientMode.Fixed, all.Glow!.Mode);
        Assert.Equal(1, all.Mask.Value);
        Assert.Equal([4, 5, 6], all.Numbers);
        Assert.Equal(["gold", "key"], all.Drops.Select(d => d.item));
        Assert.Equal((3, 0.25f), (all.Drops[0].count, all.Drops[0].Chance));
        // The second drop names only its item, so count and chance keep the record's defaults of 1
        // and 0.5.
        Assert.Equal((1, 0.5f), (all.Drops[1].count, all.Drops[1].Chance));
        Assert.Equal((1f, 2f, "gem"), (all.Span.From, all.Span.To, all.Span.Extras[0].item));
        // References must resolve to the very objects of this template, hence Same. The two
        // components point at each other, so following partner twice leads back to the start.
        Assert.Same(lid, all.Target);
        Assert.Same(lid.Get<Everything>(), all.Partner);
        Assert.Same(all, all.Partner!.Partner);
        Assert.Same(creak, all.Sound);
        Assert.Equal(2, all.OnUse!.Count);
        Assert.Equal(1, all.Rebuilt);
    }

    [Fact]
    public void Omitted_fields_keep_their_initialisers_and_omitted_lists_are_empty()
    {
        var lid = Read(Chest).Root.Transform.GetChild(0).SceneObject.Get<Everything>()!;

        // These are the initialisers' values. Numbers keeps its initial [1, 2] when the file
        // leaves it out, whereas Omitted comes out as an empty list, not null; Fade, which is no
        // list, stays null.
        Assert.Equal(("untitled", 7L, 3f, 4), (lid.Title, lid.Big, lid.Speed, lid.Capacity));
        Assert.Equal(Quaternion.Identity, lid.Turn);
        Assert.Equal([1, 2], lid.Numbers);
        Assert.Empty(lid.Omitted!);
        Assert.Null(lid.Fade);
    }

    [Fact]
    public void Writing_a_template_and_reading_it_back_gives_the_same_bytes()
    {
        // The first output cannot be compared with Chest itself, which has comments and its own
        // layout. Instead the written form must be stable: written, read and written again, it
        // stays the same.
        var first = ContentFiles.WriteTemplate(Read(Chest).Root, assets);
        var second = ContentFiles.WriteTemplate(Read(Encoding.UTF8.GetString(first)).Root, assets);

        Assert.Equal(Encoding.UTF8.GetString(first), Encoding.UTF8.GetString(second));
        // Line ends are a bare \n on any platform, and the map is used in reverse here to turn the
        // asset back into its path.
        Assert.Contains("\"sound\": {\n", Encoding.UTF8.GetString(first));
        Assert.Contains("\"asset\": \"sounds/creak.wav\"", Encoding.UTF8.GetString(first));
    }

    [Fact]
    public void A_copy_remaps_references_inside_its_hierarchy_and_keeps_those_outside()
    {
        var chest = Read(Chest);
        var original = chest.Root.Get<Everything>()!;
        var outsider = new SceneObject("Outsider");
        // Points the template's lid at an object outside the template. It has to happen before the
        // copy is made, so that the copy has an outside reference to keep.
        original.Partner!.SetTarget(outsider);

        var copy = EngineObject.Instantiate(chest, new Vector3(5, 0, 0), Quaternion.Identity);
        var all = copy.Get<Everything>()!;
        var lid = copy.Transform.GetChild(0).SceneObject;

        Assert.Equal("Chest(Clone)", copy.Name);
        Assert.False(copy.IsTemplate);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
        // The position passed in replaces the template's own (1, 2, 3).
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Same(lid, all.Target);
        Assert.Same(lid.Get<Everything>(), all.Partner);
        Assert.Same(all, all.Partner!.Partner);
        // The outsider has no counterpart in the copied hierarchy, so the copy refers to the same
        // object as the original does.
        Assert.Same(outsider, all.Partner.Target);
        Assert.Same(creak, all.Sound);
        // Event targets are remapped like fields: the first call pointed at component 4, now the
        // copied lid's, and the second at object 1, now the copy itself.
        Assert.Same(lid.Get<Everything>(), all.OnUse!.Calls[0].Target);
        Assert.Same(copy, all.OnUse.Calls[1].Target);

        // Deep: the copy's lists and records are its own.
        Assert.NotSame(original.Drops, all.Drops);
        Assert.NotSame(original.Drops[0], all.Drops[0]);
        Assert.NotSame(original.Span.Extras, all.Span.Extras);
        Assert.NotSame(original.Fade, all.Fade);
        // The curve is a new object, but its keys are equal by value.
        Assert.Equal(original.Fade!.Keys, all.Fade!.Keys);
        Assert.Equal(original.Big, all.Big);
        Assert.Equal((1, 1), (original.Filled, all.Rebuilt));
    }

    [Fact]
    public void A_stored_event_calls_its_methods_by_name_on_the_copies()
    {
        var copy = EngineObject.Instantiate(Read(Chest).Root);
        var all = copy.Get<Everything>()!;

        // Runs both stored calls: Say with "opened" on the lid's component, then SetActive with
        // false on the copy's root. Each call leaves its own trace, checked below.
        all.OnUse!.Invoke();

        Assert.Equal(["Say opened"], all.Partner!.Calls);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_copy_wakes_only_once_all_its_fields_are_copied()
    {
        var template = Read("""
            {"root": {"name": "A", "components": [{"type": "Waker", "fields": {"value": 1}}],
                      "children": [{"name": "B", "components": [{"type": "Waker", "fields": {"value": 2}}]}]}}
            """);
        var parent = new SceneObject("Parent");
        // The journal is static and outlives a test, so it is emptied just before the copy,
        // leaving only the entries the copy causes.
        Waker.Journal.Clear();

        var copy = EngineObject.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The numbers 1 and 2 in the create entries show that the fields were already filled at
        // that point. Order is parent before child, with create then enable for each, and only the
        // root's name gains "(Clone)".
        Assert.Equal(["A(Clone).create 1", "A(Clone).enable 1", "B.create 2", "B.enable 2"], Waker.Journal);
    }

    [Fact]
    public void Copying_a_component_gives_the_copy_of_that_component()
    {
        var lid = Read(Chest).Root.Transform.GetChild(0).SceneObject.Get<Everything>()!;

        // Instantiating a component copies the scene object that owns it and returns the matching
        // component of the copy. The lid's partner sits on the root, outside what is copied, so
        // the copy keeps pointing at the template's component.
        var copy = EngineObject.Instantiate(lid);

        Assert.NotSame(lid, copy);
        Assert.Equal("Lid(Clone)", copy.SceneObject.Name);
        Assert.Same(lid.Partner, copy.Partner);
    }

    /// <summary>
    /// Value is only used once Errors is known to be empty, so a faulty template fails here with
    /// its messages and not later as a missing value.
    /// </summary>
    private Template Read(string json)
    {
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "templates/chest.prefab", assets);
        Assert.Empty(result.Errors);
        return result.Value!;
    }
}
