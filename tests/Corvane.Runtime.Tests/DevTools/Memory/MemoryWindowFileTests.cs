/*
 * Drives the memory window through its static entry points against a freshly booted scripted game,
 * then reads back the returned lists, the files written or the window's state. The scripts' side
 * is faked by Lua globals, which a test sets through Lua before the window asks for them. A census
 * (CollectAll) fills the lists in TextureWindow.State, SaveList records them, and CompareList
 * writes the difference between that record and a later census, so the order of these calls
 * matters. Section and Split cut a written file into parts, so that an assertion cannot be met by
 * text from another list.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.DevTools.Memory;
using Corvane.Runtime.Tests.Core.Host;
using Corvane.Runtime.Tests.UI;
using Item = Corvane.Runtime.DevTools.Memory.TextureWindow.MemoryItem;

namespace Corvane.Runtime.Tests.DevTools.Memory;

/// <summary>The memory window's records, comparisons, snapshots and script traces, and the blocker under it.</summary>
public sealed class MemoryWindowFileTests : IDisposable
{
    private readonly ScriptedGame game = new();

    public MemoryWindowFileTests()
    {
        TestGarbage.Collect();
        // The script is written before Boot so the globals exist when a test changes them. Tests
        // put ids in held and instances, and traces maps an id to its trace, with "" for an
        // unknown id. The asked counter shows whether the scene objects were requested, and
        // oddShapes, nil until set, turns two answers into the wrong type.
        game.Write("lua/lib/startup.lua", """
            held, instances, traces, leaks, asked = {}, {}, {}, nil, 0
            function GetAllResources() if oddShapes then return "not a list" end return held end
            function GetAllGameObject() asked = asked + 1 return instances end
            function GetResLoaderTraceBack(id) if oddShapes then return {} end return traces[id] or "" end
            function GetAssetBundleLeak() return leaks end
            """).Boot();
    }

    private string ComparePath => Path.Combine(game.DataFolder, "TextureCompare.txt");

    /// <summary>
    /// Snapshot names have a part that varies after the underscore, so tests find them by pattern
    /// and use Single to require exactly one.
    /// </summary>
    private string SnapshotFolder => Path.Combine(game.DataFolder, "TextureSnapShot");

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_comparison_lists_a_reloaded_texture_as_added_and_removed_with_its_trace_and_a_reloaded_bundle_in_neither()
    {
        // Both loads use the same bytes, so the bundle comes back under the same name.
        var bytes = BundleBytes();
        var icon = new Texture2D(8, 8, mipChain: false) { Name = "Icon" };
        var bundle = Bundle.LoadFromMemory(bytes)!;
        // The census comes first because SaveList records the lists as they stand. This record
        // holds the old icon and the first bundle.
        TextureWindow.CollectAll(true);
        TextureWindow.SaveList();

        // The new texture shares the name Icon but has another id, so the comparison must list the
        // old id as removed and the new one as added. The bundle also goes and comes back, yet
        // must appear in neither list.
        EngineObject.DestroyImmediate(icon);
        var reloaded = new Texture2D(8, 8, mipChain: false) { Name = "Icon" };
        bundle.Unload(unloadAllLoadedObjects: true);
        var again = Bundle.LoadFromMemory(bytes)!;
        // The new id is known only at run time, so it is written into the Lua code. It has to be
        // held as well as traced before the comparison, which writes the trace section.
        Lua($"held = {{ {reloaded.Id} }}; traces[{reloaded.Id}] = 'game/shop.lua:12: in LoadIcon'");
        TextureWindow.CollectAll(true);
        TextureWindow.CompareList();

        var text = File.ReadAllText(ComparePath);
        var textures = Section(text, "Texture");
        // Additions come before the TextureReduceList marker and removals after it. Each icon is 8
        // * 8 pixels at 4 bytes, hence 256B in both halves.
        var (addedPart, removedPart) = Split(textures, "TextureReduceList\n");
        Assert.Contains($"\t[{reloaded.Id}]Name:Icon,Bytes:256B\n", addedPart, StringComparison.Ordinal);
        Assert.DoesNotContain($"[{icon.Id}]", addedPart, StringComparison.Ordinal);
        Assert.Contains($"\t[{icon.Id}]Name:Icon,Bytes:256B\n", removedPart, StringComparison.Ordinal);
        Assert.Contains($"\t[{reloaded.Id}] [Texture]Icon \ngame/shop.lua:12: in LoadIcon\n\n", Section(text, "Lua TraceBack"),
            StringComparison.Ordinal);
        Assert.DoesNotContain("Name:art", Section(text, "AssetBundle"), StringComparison.Ordinal);
        Assert.StartsWith("游戏运行时间：", text, StringComparison.Ordinal);
        Assert.Contains("DiffTime:", text, StringComparison.Ordinal);
        Assert.Empty(game.Errors());
        // Keeps the reloaded bundle reachable until the comparison is done, so the garbage
        // collector cannot take its object earlier.
        GC.KeepAlive(again);
    }

    [Fact]
    public void Nothing_is_compared_before_a_recording_of_a_census_with_textures()
    {
        TextureWindow.CompareList();
        var beforeAnyRecord = File.Exists(ComparePath);

        // The recording is made before this test's first census, so it has no textures. The census
        // after it does not make up for that, and the comparison still writes no file.
        TextureWindow.SaveList();
        TextureWindow.CollectAll(true);
        TextureWindow.CompareList();

        Assert.False(beforeAnyRecord);
        Assert.False(File.Exists(ComparePath));
    }

    [Theory]
    [InlineData(false, new[] { "a", "b" }, new[] { "a", "c" })]
    [InlineData(true, new[] { "b" }, new[] { "c" })]
    public void Pairing_by_name_takes_an_unloaded_and_reloaded_object_out_of_both_lists(bool pair, string[] added,
        string[] removed)
    {
        // Objects match by id first: kept has id 3 in both lists and drops out. Without pairing, a
        // appears as added (id 4) and removed (id 1). With pairing, those two cancel by name,
        // leaving b added and c removed.
        List<Item> before = [Named("a", 1), Named("c", 2), Named("kept", 3)];
        List<Item> after = [Named("kept", 3), Named("a", 4), Named("b", 5)];

        var (gained, lost) = TextureWindow.CompareList(before, after, pair);

        Assert.Equal(added, gained.Select(i => i.name));
        Assert.Equal(removed, lost.Select(i => i.name));
    }

    [Fact]
    public void A_held_texture_used_by_two_held_packed_sprites_yields_three_trace_entries()
    {
        var atlas = new Texture2D(16, 16, mipChain: false) { Name = "Atlas" };
        var first = Sprite.Create(atlas, new Rect(0, 0, 8, 8), Vector2.Zero, packed: true);
        var second = Sprite.Create(atlas, new Rect(8, 0, 8, 8), Vector2.Zero, packed: true);
        first.Name = "Sword";
        second.Name = "Shield";
        // This sprite uses the same atlas but is neither packed nor held by the scripts, so it
        // must not add a fourth entry.
        var loose = Sprite.Create(atlas, new Rect(0, 8, 8, 8), Vector2.Zero);
        Lua($"held = {{ {atlas.Id}, {first.Id}, {second.Id} }}; traces[{first.Id}] = 'game/bag.lua:3'");
        var (resources, instances) = TextureWindow.GetLuaResourceMap();

        // The item is built by hand, so no census is needed; InstanceID is what ties it to the
        // held atlas. Its 1024 bytes are 16 * 16 pixels at 4 bytes.
        var entries = TextureWindow.FindTextureReferences(
            [new Item("Atlas", "1.0KB", 1024, "16*16 Rgba32") { InstanceID = atlas.Id }], resources, instances);

        Assert.Equal(3, entries.Count);
        // The texture's own entry must come first. The two sprite entries are looked up anywhere
        // in the list, so their order is left open.
        Assert.Equal($"[{atlas.Id}] [Texture]Atlas \nNot Find Lua TraceBack\n\n", entries[0]);
        Assert.Contains($"[{atlas.Id}] [Texture]Atlas => [Sprite]Sword \ngame/bag.lua:3\n\n", entries);
        Assert.Contains($"[{atlas.Id}] [Texture]Atlas => [Sprite]Shield \nNot Find Lua TraceBack\n\n", entries);
        GC.KeepAlive(loose);
    }

    [Fact]
    public void Scene_objects_are_traced_only_while_the_scripts_hold_resources()
    {
        var prefab = new SceneObject("Tree");
        var instance = new SceneObject("Tree(Clone)");
        // Rock has an id that the scripts never return, so it must yield no entry in either round.
        List<Item> listed = [Named("Tree", prefab.Id), Named("Tree(Clone)", instance.Id), Named("Rock", 999_999)];
        Lua($"instances = {{ {instance.Id} }}");
        // At this point instances has an entry but held is empty. The lookup then gives no entries
        // and does not even ask the scripts for their scene objects, so asked stays 0.
        var (noResources, noInstances) = TextureWindow.GetLuaResourceMap();
        var withoutResources = TextureWindow.FindGameObjectReferences(listed, noResources, noInstances);
        // Read before the second lookup, which may raise the counter.
        var askedWithout = game.Eval<int>("asked");

        Lua($"held = {{ {prefab.Id} }}; traces[{instance.Id}] = 'game/world.lua:40'");
        var (resources, instances) = TextureWindow.GetLuaResourceMap();
        var entries = TextureWindow.FindGameObjectReferences(listed, resources, instances);

        Assert.Empty(withoutResources);
        Assert.Equal(0, askedWithout);
        // The label depends on which script list holds the id: held gives Prefab, instances gives
        // GameObject(Instance). Only the instance was given a trace.
        Assert.Equal(
            [$"[{prefab.Id}] [Prefab]Tree \nNot Find Lua TraceBack\n\n",
             $"[{instance.Id}] [GameObject(Instance)]Tree(Clone) \ngame/world.lua:40\n\n"],
            entries);
    }

    [Fact]
    public void Saving_writes_a_snapshot_of_each_list_and_the_scripts_bundle_leaks_under_their_labels()
    {
        var icon = new Texture2D(8, 8, mipChain: false) { Name = "Icon" };
        // Four answers meet three labels, so the fourth, a4, shows that the first label is used
        // again.
        Lua($"held = {{ {icon.Id} }}; leaks = {{ 'a1', 'd2', 'p3', 'a4' }}");
        // Save is handed a list from the window's state, so the census has to fill it first.
        TextureWindow.CollectAll(true);
        var state = TextureWindow.State;

        TextureWindow.Save(state.textureList, "Texture");
        TextureWindow.SaveAssetBundleLeak();

        var snapshot = File.ReadAllText(Directory.GetFiles(SnapshotFolder, "Texture_*.txt").Single());
        Assert.Contains(TextureWindow.ListToString(state.textureList), snapshot, StringComparison.Ordinal);
        Assert.Contains($"\t[{icon.Id}]Name:Icon,Bytes:256B\n", snapshot, StringComparison.Ordinal);
        // The trace part closes the snapshot. The icon is held but has no entry in traces, so the
        // script's empty string is written as the not-found text.
        Assert.EndsWith($"----\n[{icon.Id}] [Texture]Icon \nNot Find Lua TraceBack\n\n", snapshot, StringComparison.Ordinal);
        Assert.Equal("assetbundle_leak\na1\nassetbundle_leak_detail\nd2\nres_pool_leak\np3\nassetbundle_leak\na4\n",
            File.ReadAllText(Directory.GetFiles(SnapshotFolder, "AssetBundleLeak_*.txt").Single()));
    }

    [Fact]
    public void Script_answers_of_another_shape_count_as_none_and_are_reported_once()
    {
        // From here GetAllResources returns a string instead of a list and GetResLoaderTraceBack a
        // table instead of a string.
        Lua("oddShapes = true");

        var first = TextureWindow.GetLuaResourceMap();
        // The second call meets the same wrong shape, and the Single check on the errors below
        // proves that it is not reported again.
        var second = TextureWindow.GetLuaResourceMap();
        var trace = game.Root.GetResTraceBack(7);

        Assert.Empty(first.Resources);
        Assert.Empty(second.Resources);
        Assert.Equal("", trace);
        Assert.Single(game.Errors(), e => e.Contains("GetAllResources", StringComparison.Ordinal));
        Assert.Single(game.Errors(), e => e.Contains("GetResLoaderTraceBack", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_lies_on_a_blocker_so_a_tap_on_it_does_not_reach_the_game_ui_beneath()
    {
        var hud = UiParts.Overlay(events: true);
        // The HUD button fills the screen, so each tap that the blocker lets through raises
        // pressed.
        var button = UiParts.Add<Button>(hud, 0, 0, Screen.Width, Screen.Height, "HUD");
        button.SceneObject.Add<Image>();
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        GameRoot.SetIsCollectGraphicMem(true);
        game.Engine!.Frame();

        // The tap hits the middle of the closed window's 100 by 50 area. It opens the details,
        // which stretches the blocker over the whole screen, and the button beneath must not fire.
        UiParts.Click(game.Engine, 50, Screen.Height - 25);
        var onWindow = (pressed, TextureWindow.State.showDetails);
        var opened = TextureWindow.Block!.SizeDelta;
        // The same spot closes the window and the blocker shrinks back to 100 by 50. The next tap,
        // in the far corner, is then outside it and is the only one to reach the button.
        UiParts.Click(game.Engine, 50, Screen.Height - 25);
        UiParts.Click(game.Engine, Screen.Width - 20, 20);

        Assert.Equal((0, true), onWindow);
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), opened);
        Assert.Equal(new Vector2(100, 50), TextureWindow.Block.SizeDelta);
        Assert.Equal(1, pressed);
        // 32767 is the largest signed 16-bit value, which puts the blocker's canvas at the top of
        // that range.
        Assert.Equal(32767, TextureWindow.Block.SceneObject.GetInParent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Without_the_content_canvas_the_window_draws_with_no_blocker()
    {
        // The blocker is made from this canvas, so it must be gone before the window is switched
        // on. The details are opened too, so the larger view is also drawn without a blocker.
        EngineObject.DestroyImmediate(SceneObject.Find(TextureWindow.BlockerTemplatePath));
        GameRoot.SetIsCollectGraphicMem(true);
        TextureWindow.State.showDetails = true;

        game.Engine!.Frames(2);

        Assert.Null(TextureWindow.Block);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void The_list_view_shows_the_first_501_items_of_the_selected_kind_with_its_size_word()
    {
        var state = TextureWindow.State;
        // 600 items exceed the limit, and rows 0 to 500 make 501.
        state.meshList.AddRange(Enumerable.Range(0, 600).Select(i => new Item($"m{i}", "1.0KB", 1024, "vertex:9")));
        state.shaderList.Add(new Item("Lit", "0B", 0, ""));

        var meshes = state.Rows(TextureWindow.Tag.Mesh, state.meshList);
        Assert.Equal(501, meshes.Count);
        // Meshes carry the word for video memory and shaders the one for main memory. An empty
        // detail still leaves the space before it, as in the Lit row.
        Assert.Equal("m0 显存:1.0KB vertex:9", meshes[0]);
        Assert.Equal(["Lit 内存:0B "], state.Rows(TextureWindow.Tag.Shader, state.shaderList));
    }

    /// <summary>
    /// Size and detail are fixed, so that only name and id can decide a comparison.
    /// </summary>
    private static Item Named(string name, int id) => new(name, "1B", 1, "") { InstanceID = id };

    /// <summary>
    /// The bundle is named art, the name the comparison test searches for, and holds one 4 by 4
    /// PNG.
    /// </summary>
    private static byte[] BundleBytes()
    {
        var writer = new BundleWriter("art");
        writer.Add("art/a.png", GraphicsDecoders.Texture, nameof(Texture2D), new Texture2D(4, 4).EncodeToPng());
        return writer.ToArray();
    }

    /// <summary>The text of one section of a comparison or snapshot, up to the next section's header.</summary>
    private static string Section(string text, string title)
    {
        // The header must match the written one dash for dash. The section ends where the next
        // header begins, or at the end of the text if it is the last.
        var header = $"\n\n------------------------{title}----------------------------\n";
        var start = text.IndexOf(header, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no {title} section in:\n{text}");
        start += header.Length;
        var end = text.IndexOf("\n\n------------------------", start, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    /// <summary>
    /// The marker stays at the start of After. It must occur in the text: otherwise IndexOf gives
    /// -1 and the slice throws, which fails the test.
    /// </summary>
    private static (string Before, string After) Split(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return (text[..at], text[at..]);
    }

    /// <summary>
    /// Wraps statements in a function called on the spot, because Eval needs an expression with a
    /// result. Names assigned without local remain globals after the call.
    /// </summary>
    private void Lua(string code) => game.Eval<bool>($"(function() {code}; return true end)()");
}
