/*
 * Calls the game's helper bridges for device facts, dialogs, pictures, sound and voice, and checks
 * the values and callbacks that come back from the desktop's classes. Most answers are delivered
 * on a later frame, so a test makes its call, steps the engine with FramesUntil and then looks at
 * what its callback collected. What the user would do is set beforehand in DesktopPlatform, and
 * the dialogs and addresses shown are read from its queues. That state is shared by the whole
 * process, so tests look for their own entries instead of counting them.
 */
using Corvane.Desktop.Bridge;
using Corvane.Engine.Platform.Bridge;
using Corvane.Runtime.Services.Bridges;

namespace Corvane.Desktop.Tests.Bridge;

/// <summary>The game's bridges to the helper classes, over the desktop's classes, called as the scripts call them.</summary>
public sealed class HelperBridgeTests : IDisposable
{
    /// <summary>
    /// The engine takes the same settings as the registration, so its 1080 x 2400 window agrees
    /// with the safe area the device reports.
    /// </summary>
    private readonly TestEngine engine = new(settings: DesktopPlatform.Settings, dataFolder: DesktopPlatform.DataFolder);

    public HelperBridgeTests()
    {
        GC.KeepAlive(DesktopPlatform.Registration);
        Assert.NotNull(SdkScheduler.Instance);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Device_facts_come_from_the_desktop_and_what_it_cannot_do_fails()
    {
        var id = DeviceTool.GetDeviceID();
        // The id is 32 lowercase hex digits, and asking again must give the same one.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceTool.GetDeviceID());
        Assert.Equal("2.5", DeviceTool.GetVersion());
        Assert.True(DeviceTool.GetNetworkAccessibility());
        Assert.True(DeviceTool.IsAndroid64());
        Assert.False(DeviceTool.IsEmulator());
        Assert.False(DeviceTool.UpdateApk("{}"));
        Assert.Equal("", DeviceTool.GetObbFilePath());
        Assert.Throws<BridgeException>(DeviceTool.RestartApplication);

        DeviceTool.SetScreenBrightness(0.25f);
        Assert.Equal(0.25f, DeviceTool.GetScreenBrightness());
    }

    [Fact]
    public void The_safe_area_is_the_window_less_the_inset_of_the_settings()
    {
        Rect area = default;
        // Starting at -1 shows that the call really writes both values.
        int width = -1, height = -1;

        DeviceTool.GetScreenSafeAreaFix(ref area, ref width, ref height);
        // The inset takes 10 from the left and 10 from the right: 1080 - 10 - 10 = 1060. The
        // height has no inset and stays 2400.
        Assert.Equal((new Rect(10, 0, 1060, 2400), 1080, 2400), (area, width, height));

        // This variant gives the same area but sets both sizes to 0, overwriting the 1080 and 2400
        // left by the call before.
        DeviceTool.GetScreenSafeArea(ref area, ref width, ref height);
        Assert.Equal((new Rect(10, 0, 1060, 2400), 0, 0), (area, width, height));
    }

    [Fact]
    public void A_script_reads_the_safe_area_from_the_ref_results()
    {
        using var lua = new Corvane.Scripting.LuaState();

        // A script cannot pass by reference, so the ref parameters come back as results in their
        // order, and the arguments given are just starting values.
        lua.DoString("""
            local area, width, height = Corvane.DeviceTool.GetScreenSafeAreaFix(Engine.Rect(), 0, 0)
            assert(area.x == 10 and area.y == 0 and area.width == 1060 and area.height == 2400, tostring(area))
            assert(width == 1080 and height == 2400, width .. " x " .. height)
            """, "test");
    }

    [Fact]
    public void Text_copied_to_the_clipboard_comes_back()
    {
        // The Chinese characters would be lost if the text passed through a narrower encoding on
        // the way.
        ClipboardTool.CopyTextToClipboard("copied 复制");

        Assert.Equal("copied 复制", ClipboardTool.GetTextClipboard());
    }

    [Fact]
    public void A_network_listener_hears_the_last_state_at_once_and_the_current_one_on_the_main_thread()
    {
        var heard = new List<(int, string, int)>();

        NetWorkState.SetNetWorkStateListener((state, text) => heard.Add((state, text, Environment.CurrentManagedThreadId)));
        // The first call comes from inside SetNetWorkStateListener, before any frame; the current
        // state follows once frames are stepped.
        Assert.Single(heard);
        FramesUntil(() => heard.Count == 2);
        NetWorkState.SetNetWorkStateListener(null);

        Assert.Equal((DesktopDevice.Online, "online", MainThreadFramework.ThreadId), heard[1]);
    }

    [Fact]
    public void Pressing_cancel_in_a_confirmation_calls_only_the_cancel_action_on_a_later_frame()
    {
        var pressed = new List<string>();
        // The press is an index into the buttons from 0, so 1 means "No". It is set before the
        // dialog because the answer is read as the dialog is shown.
        DesktopPlatform.Press = 1;

        DialogManager.ShowConfirm("Leave?", "Your progress is kept.", "Yes", () => pressed.Add("yes"), "No",
            () => pressed.Add("no"));
        Assert.Empty(pressed);
        FramesUntil(() => pressed.Count == 1);
        // A few more frames give a wrong second callback the chance to show itself.
        engine.Frames(3);

        Assert.Equal(["no"], pressed);
        Assert.Contains("Leave?|Your progress is kept.|Yes,No", DesktopPlatform.Dialogs);
    }

    [Fact]
    public void A_dialog_closed_without_a_button_calls_nothing()
    {
        var pressed = false;
        DesktopPlatform.Press = null;

        DialogManager.ShowMessage("Note", "closed", "OK", () => pressed = true);
        // No callback will come, so the wait is for the dialog's entry in the queue; the frames
        // after it would deliver a press if there were one.
        FramesUntil(() => DesktopPlatform.Dialogs.Any(d => d.StartsWith("Note|closed", StringComparison.Ordinal)));
        engine.Frames(3);

        Assert.False(pressed);
    }

    [Theory]
    [InlineData("https://example.com/notice?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_go_to_the_browser(string url, bool opened)
    {
        if (opened)
        {
            WebView.Open(url);
            Assert.Contains(new Uri(url).AbsoluteUri, DesktopPlatform.Opened);
        }
        else
        {
            Assert.Throws<BridgeException>(() => WebView.Open(url));
            Assert.DoesNotContain(url, DesktopPlatform.Opened);
        }
    }

    [Fact]
    public void There_is_no_camera_and_a_picked_picture_is_scaled_into_the_data_folder()
    {
        var answers = new List<(string?, string?)>();
        ImagePicker.PickFromCamera(512, 128, (picked, scaled) => answers.Add((picked, scaled)));
        FramesUntil(() => answers.Count == 1);
        // Having no camera still produces an answer, with both paths null, so a waiting caller is
        // not left hanging.
        Assert.Equal((null, null), answers[0]);

        var picture = Path.Combine(DesktopPlatform.DataFolder, "photo.png");
        var texture = new Engine.Graphics.Textures.Texture2D(400, 200);
        File.WriteAllBytes(picture, texture.EncodeToPng());
        DesktopPlatform.PickedFile = picture;
        // The 400 x 200 picture is scaled by a quarter to 100 x 50, so the limit of 100 applies to
        // the longer side and the shape is kept.
        ImagePicker.PickFromPhoto(1000, 100, (picked, scaled) => answers.Add((picked, scaled)));
        FramesUntil(() => answers.Count == 2);

        // The 1 x 1 size is only a start; LoadImage replaces it with the size of the decoded file.
        var scaledPicture = new Engine.Graphics.Textures.Texture2D(1, 1);
        Assert.True(scaledPicture.LoadImage(File.ReadAllBytes(answers[1].Item2!)));
        Assert.Equal((100, 50), (scaledPicture.Width, scaledPicture.Height));
        Assert.True(File.Exists(answers[1].Item1));
    }

    [Fact]
    public void A_second_album_request_before_the_first_answer_takes_it_and_the_second_answer_is_dropped()
    {
        var picture = Path.Combine(DesktopPlatform.DataFolder, "keep.png");
        File.WriteAllBytes(picture, [1, 2, 3]);
        var first = new List<bool>();
        var second = new List<bool>();

        Assert.True(ImageTool.IsPhotoPurview());
        ImageTool.RequestPhotoPurview((ok, _) => first.Add(ok));
        // No frame runs between the two requests, so the first answer finds the later callback
        // already in place.
        ImageTool.AddToPhoto(picture, (ok, _) => second.Add(ok));
        FramesUntil(() => second.Count > 0);
        // These frames leave room for the second answer, which must add nothing to either list.
        engine.Frames(3);

        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(DesktopPlatform.AlbumFolder, "keep.png")));
    }

    [Fact]
    public void A_played_file_ends_after_its_length_and_the_end_of_the_first_play_calls_the_latest_callback()
    {
        var sound = Path.Combine(DesktopPlatform.DataFolder, "beep.wav");
        File.WriteAllBytes(sound, SoundFixtures.Wav(SoundFixtures.SineSamples(0.1f)));
        var ends = new List<string>();

        AudioPlayer.Play(sound, () => ends.Add("first"));
        // The same file is given as a file URI this time, so both forms of address are covered.
        AudioPlayer.Play(new Uri(sound).AbsoluteUri, () => ends.Add("second"));
        // 0.06 s is short of the sound's 0.1 s, so neither play may have ended.
        engine.Advance(0.06f);
        Assert.Empty(ends);
        FramesUntil(() => ends.Count == 2);

        // The callback is shared by all plays: each of the two ends calls the one set last, so
        // "first" is never added.
        Assert.Equal(["second", "second"], ends);
        Assert.Throws<BridgeException>(() => AudioPlayer.Play("/no/such/sound.wav", null));
    }

    [Fact]
    public void A_later_engine_watches_its_own_playback_to_the_end()
    {
        var sound = Path.Combine(DesktopPlatform.DataFolder, "blip.wav");
        File.WriteAllBytes(sound, SoundFixtures.Wav(SoundFixtures.SineSamples(0.05f)));
        var ends = 0;
        AudioPlayer.Play(sound, () => ends++);
        FramesUntil(() => ends == 1);
        // The class disposes this engine again after the test, so a second Dispose has to do no
        // harm.
        engine.Dispose();

        using var later = new TestEngine(settings: DesktopPlatform.Settings, dataFolder: DesktopPlatform.DataFolder);
        // The scheduler is asked for again because the earlier engine, under which it was first
        // fetched, is gone.
        Assert.NotNull(SdkScheduler.Instance);
        AudioPlayer.Play(sound, () => ends++);
        later.FramesUntil(() => ends == 2, "the end of the later engine's playback");

        Assert.Empty(EngineObject.FindAll<Engine.Audio.AudioSource>());
    }

    [Fact]
    public void A_recording_starts_only_where_there_is_an_input_device_and_stops_into_a_wav_file()
    {
        var answers = new List<(bool, int, string?)>();
        var started = AudioRecorder.Start((ok, error, text) => answers.Add((ok, error, text)));
        // If the recorder refused to start, the engine is asked directly and must find no input
        // device either. If it did start, nothing is probed and the null check passes by itself.
        using (var probe = started ? null : Engine.Audio.AudioRecording.Start(out _))
            Assert.Null(probe);

        var path = AudioRecorder.Stop();

        if (!started)
        {
            // Stopping without a running recording gives an empty path, and the rest of the test
            // has nothing to check.
            Assert.Equal("", path);
            return;
        }

        FramesUntil(() => answers.Count == 1);
        // The callback's text is the path that Stop returned.
        Assert.Equal((true, 0, path), answers[0]);
        Assert.StartsWith("RIFF", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path), 0, 4));
    }

    [Fact]
    public void The_voice_service_answers_its_own_failures_and_an_error_goes_to_the_operation_that_came_last()
    {
        var init = new List<(bool, string?, string?)>();
        var play = new List<(bool, string?, string?)>();
        var stop = new List<(bool, string?, string?)>();

        AudioVoice.InitFeesVoice("app", "secret-key", "player-1", "server", 1, (ok, a, b) => init.Add((ok, a, b)));
        FramesUntil(() => init.Count == 1);
        Assert.Equal((false, "player-1"), (init[0].Item1, init[0].Item2));

        AudioVoice.StartPlay("file-1", (ok, a, b) => play.Add((ok, a, b)));
        AudioVoice.StopRecorder((ok, a, b) => stop.Add((ok, a, b)));
        // Neither failure is delivered before a frame runs, and by then the stop callback has
        // replaced the play callback, so both errors arrive there.
        FramesUntil(() => stop.Count == 2);

        Assert.Empty(play);
        Assert.All(stop, answer => Assert.Equal((false, DesktopVoice.Unavailable), (answer.Item1, answer.Item2)));
    }

    /// <summary>
    /// A quarter is 15 minutes: 15 x 60 x 1000 = 900,000. An era is 100 years of 365 days, at
    /// 31,536,000,000 ms a year. A value outside the enum gives 0.
    /// </summary>
    [Theory]
    [InlineData(LocalNotification.CalendarUnit.Quarter, 900_000L)]
    [InlineData(LocalNotification.CalendarUnit.Era, 3_153_600_000_000L)]
    [InlineData((LocalNotification.CalendarUnit)9, 0L)]
    public void A_repeat_interval_is_its_milliseconds(LocalNotification.CalendarUnit unit, long milliseconds) =>
        Assert.Equal(milliseconds, LocalNotification.IntervalOf(unit));

    /// <summary>
    /// This steps the class's own engine, so a test that makes another engine calls FramesUntil on
    /// that one.
    /// </summary>
    private void FramesUntil(Func<bool> done) => engine.FramesUntil(done, "the desktop's answer");
}
