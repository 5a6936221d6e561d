/*
 * Runs the desktop game from folder checks to the final save. Run prepares the data folder, log,
 * settings and preferences, opens the window, and hands the drawing device, audio and
 * anti-aliasing to Loop, which builds the world and turns each pass into input, game frames,
 * drawing and presentation. While Loop runs, changed settings arrive through the SettingsChanges
 * event and ApplySetting pushes them into the live objects. GPU objects must be created after the
 * window opens and released before it closes, and preferences are saved after Loop has paused the
 * world.
 */
using System.Diagnostics;
using Duskport.Desktop.Audio;
using Duskport.Desktop.Input;
using Duskport.Desktop.Overlay;
using Duskport.Desktop.Render;
using Duskport.Desktop.UI;
using Duskport.Game.Scenes;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Navigation;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using Raylib_cs;

namespace Duskport.Desktop.App;

/// <summary>
/// The game window: opens it, runs one engine frame per drawn frame (several while the autoplay
/// aid fast-forwards), draws the scene, the interface and the overlays, feeds input and audio,
/// pauses the game when the window loses focus and saves on the way out.
/// </summary>
internal sealed class DesktopApp
{
    /// <summary>Exit code when the data folder cannot be created or written (as sysexits' EX_CANTCREAT).</summary>
    public const int CannotWriteData = 73;

    private readonly DesktopOptions _options;
    /// <summary>
    /// The capture state last applied to the window; Pointer compares against it so the cursor
    /// calls happen only on a change.
    /// </summary>
    private bool _cursorHidden;

    public DesktopApp(DesktopOptions options)
    {
        _options = options;
    }

    /// <summary>
    /// Returns CannotWriteData when the data folder is unusable, 1 when no window opens, and
    /// otherwise what Loop returns.
    /// </summary>
    public int Run()
    {
        // The scenes' music is made on a worker while the folders, the settings and the window are got ready.
        _ = GameBuildList.PrepareInBackground();
        string dataDir = string.Empty;
        string problem = string.Empty;
        try
        {
            dataDir = PlatformFolders.ResolveDataDirectory(_options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "the data folder \"" + _options.DataDir + "\" is not a usable path (" + e.Message + ")";
        }

        // A path that failed to resolve has already filled problem, so the || skips the folder
        // preparation and the message keeps its first cause.
        if (problem.Length > 0 || !PlatformFolders.TryPrepareDataDirectory(dataDir, out problem))
        {
            Console.Error.WriteLine("Duskport cannot start: " + problem + ". Choose another folder with --data-dir.");
            return CannotWriteData;
        }

        // The log goes to the platform's state folder; with --data-dir everything stays in that folder.
        using var logFile = new FileLogSink(_options.DataDir is null
            ? PlatformFolders.ResolveLogDirectory(null)
            : Path.Combine(dataDir, "logs"));
        Log.AddSink(logFile);
        Log.ConsoleLevel = LogLevel.Warning; // the window is the feedback; the terminal gets only trouble
        WalkGridCache.Directory = PlatformFolders.ResolveCacheDirectory(_options.DataDir);
        AppSettings store = AppSettings.Load(dataDir);
        AppSettings.Current = store;
        var settings = new DesktopSettings(store);
        Preferences.Use(new FilePreferencesStore(dataDir));
        if (_options.Platform is not null)
        {
            if (PlatformInfo.TryParse(_options.Platform, out RuntimePlatformKind kind))
            {
                PlatformInfo.Current = kind;
            }
            else
            {
                // An unknown name is only logged; the game carries on with the platform already in
                // force.
                Log.Error($"Unknown platform \"{_options.Platform}\"; running as {PlatformInfo.Current}.");
            }
        }

        GameScenes.Register();
        SceneBuildList.Entry start = GameScenes.StartScene(_options.Scene);

        // Each option overrides its stored setting separately, so a width given without a height
        // is paired with the stored height.
        bool fullscreen = _options.Fullscreen ?? settings.Fullscreen;
        int width = _options.Width ?? settings.Width;
        int height = _options.Height ?? settings.Height;
        // Anti-aliasing is drawn into a multisampled frame of our own (AntiAliasingControl), so
        // the window itself asks for none and the setting can change without reopening it.
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (settings.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // The fonts are rasterised on worker threads while the window opens and the scene is built.
        Task<FontAtlas?> regularFont = FontAtlas.Start(bold: false);
        Task<FontAtlas?> boldFont = FontAtlas.Start(bold: true);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Duskport");
        // InitWindow returns no result, so a failed opening shows only here, before anything needs
        // the OpenGL context.
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the game window (is there a display with OpenGL 3.3?).");
            return 1;
        }

        GlfwMouseTaps.Install();

        // Esc belongs to the game (pause), never to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // Without vsync the display no longer paces the loop, so the frame rate is capped instead.
        // ApplySetting repeats this number for a change made while playing; keep the two equal.
        if (!settings.Vsync)
        {
            Raylib.SetTargetFPS(240);
        }

        int result;
        // These need the open window's OpenGL context. The block ends before CloseWindow, so they
        // are disposed, last one first, while that context still exists.
        using (var device = new RaylibDevice(regularFont, boldFont))
        using (var audio = new RaylibAudioBackend())
        using (var antiAliasing = new AntiAliasingControl(settings))
        {
            result = Loop(device, audio, antiAliasing, settings, start);
        }

        // A borderless window has the monitor's size, which must not replace the stored windowed
        // one. A session that started fullscreen leaves the stored size alone even if it ends
        // windowed; a windowed one stores its final size, including one that came from the
        // options.
        if (!fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            settings.Width = Raylib.GetScreenWidth();
            settings.Height = Raylib.GetScreenHeight();
        }

        Preferences.Save();
        settings.Save();
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>
    /// Connects input, sound and settings to a new world, then runs until the window closes, the
    /// game asks to exit or a frame limit is reached. Returns 0, or 2 when the requested screenshot
    /// could not be written.
    /// </summary>
    private int Loop(RaylibDevice device, RaylibAudioBackend audio, AntiAliasingControl antiAliasing, DesktopSettings settings, SceneBuildList.Entry start)
    {
        // Taken before the world exists, so the first-frame time includes creating it and
        // switching to the start scene.
        long sceneStart = Stopwatch.GetTimestamp();
        World world = World.Create();
        InputBindings bindings = InputBindings.Default();
        RebindableControls.Current = new DesktopControls(bindings, AppSettings.Current);
        bindings.SetAimToggle(settings.AimToggle);
        InputPrompts.Describe = bindings.Describe;
        IRawInput devices = new RaylibRawInput();
        // Autoplay wraps the real devices and passes their input through, so a person can still
        // play alongside it.
        Autoplay? autoplay = _options.AutoplayChapter is int chapter ? new Autoplay(chapter, devices) : null;
        var input = new DesktopInput(autoplay ?? devices, bindings)
        {
            MouseSensitivity = settings.MouseSensitivity,
            InvertY = settings.InvertY,
        };
        world.InputBackend = input;
        AudioSystem sound = world.GetService<AudioSystem>();
        sound.Backend = audio;
        sound.MasterVolume = settings.MasterVolume;
        sound.MusicVolume = settings.MusicVolume;
        sound.EffectsVolume = settings.EffectsVolume;
        // Bindings, input and volumes are connected first, so the scene's start-up already runs
        // with the player's settings.
        world.SwitchSceneNow(start);

        var scene = new SceneRenderer();
        var ui = new UiRenderer { SubtitleScale = settings.SubtitleSize };
        void Apply(string key) => ApplySetting(key, settings, bindings, input, sound, ui);
        // The event outlives this method, so the handler is removed after the loop; left attached,
        // it would keep these objects alive and apply later changes to them.
        SettingsChanges.Changed += Apply;
        var overlay = new OverlayRenderer();
        var stats = new FrameStats();
        bool statsRestarted = false;
        bool everFocused = false;
        bool focused = true;
        int frame = 0;
        int exit = 0;
        while (!Raylib.WindowShouldClose() && !AppExit.Requested)
        {
            // The first pass has no earlier frame to measure and assumes a sixtieth of a second.
            // With SlowMotion at 0.5 that gives about 0.0083 s of game time.
            float dt = (frame == 0 ? 1f / 60f : Raylib.GetFrameTime()) * _options.SlowMotion;
            stats.BeginFrame(frame);
            focused = Focus(world, focused, ref everFocused);
            input.Focused = focused;
            input.ScreenWidth = Raylib.GetScreenWidth();
            input.ScreenHeight = Raylib.GetScreenHeight();
            world.Frame(dt);
            // Uses the window's clock, not game time, so slow motion does not stretch the time
            // between saves.
            Preferences.AutoSave(Raylib.GetTime());
            // Runs after the game frame, so a capture that frame began or ended reaches the cursor
            // before drawing.
            Pointer(input);
            autoplay?.AfterFrame();
            // Counting starts at 1 because the frame above was the first step: StepsPerFrame of 8
            // adds 7 frames of 0.05 s, or 0.35 s of game time. AfterFrame may lower StepsPerFrame
            // at each step, which ends the loop early once there is something to press. Slow
            // motion does not scale these steps.
            for (int step = 1; autoplay is not null && step < autoplay.StepsPerFrame; step++)
            {
                world.Frame(Autoplay.FastForwardStep);
                autoplay.AfterFrame();
            }

            if (autoplay is { ChapterStarted: true } && !statsRestarted)
            {
                // The fight is what is worth measuring, not the story before it.
                stats.Restart(frame);
                statsRestarted = true;
            }

            audio.Update();

            Raylib.BeginDrawing();
            antiAliasing.BeginFrame();
            stats.BeginDraw();
            device.BeginFrame();
            overlay.PrepareMinimap(scene, device, GameTime.UnscaledDeltaTime);
            // The order is back to front: maps go over the scene, the interface over both, and the
            // fader last so that it covers them all.
            scene.Render(device, GameTime.UnscaledDeltaTime);
            overlay.DrawMaps(scene, device);
            ui.Draw(device, world.GetService<UISystem>());
            overlay.DrawFader(device);
            device.EndFrame();
            // Closed before the anti-aliasing step, so resolving the frame, and the wait for the
            // GPU while measuring, stay out of the draw time.
            stats.EndDraw(frame, device.DrawCalls, scene);
            antiAliasing.EndFrame();
            frame++;
            // The counter has already moved on, so Frames = 1 stops after one drawn frame. Zero or
            // less means no limit, and the first limit reached wins. With autoplay, the stats
            // limit waits for the restart at the chapter's start, so story frames cannot satisfy
            // it.
            bool last = (_options.Frames > 0 && frame >= _options.Frames)
                || (_options.StatsFrames > 0 && (autoplay is null || statsRestarted) && stats.SettledFrames >= _options.StatsFrames);
            // Read before EndDrawing swaps the buffers, after which the back buffer's contents are
            // undefined. Only a frame limit sets last, so closing the window by hand takes no
            // screenshot.
            if (last && _options.Screenshot is not null && !Screenshot(_options.Screenshot))
            {
                exit = 2;
            }

            Raylib.EndDrawing();
            if (frame == 1)
            {
                stats.FirstFrameShown(sceneStart);
            }

            if (last)
            {
                break;
            }
        }

        if (_options.Stats)
        {
            Console.WriteLine(stats.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), device.FontSource, audio.Ready, antiAliasing.Describe()));
        }

        // Gives the game the same notice as a lost focus, so whatever it stores on pausing is in
        // memory before Run saves the preferences.
        world.SetApplicationPaused(true);
        SettingsChanges.Changed -= Apply;
        // The renderers give back what they hold while the device is still alive; Run disposes it
        // after this method returns.
        scene.Release(device);
        overlay.Release(device);
        return exit;
    }

    /// <summary>Puts a setting the settings screen changed into effect at once.</summary>
    private static void ApplySetting(string key, DesktopSettings settings, InputBindings bindings, DesktopInput input, AudioSystem sound, UiRenderer ui)
    {
        // The event carries only the key, so each case reads the new value from settings. Keys
        // without a case have no immediate effect here.
        switch (key)
        {
            case SettingKeys.AimToggle:
                bindings.SetAimToggle(settings.AimToggle);
                break;
            case SettingKeys.MasterVolume:
            case SettingKeys.MusicVolume:
            case SettingKeys.EffectsVolume:
                sound.MasterVolume = settings.MasterVolume;
                sound.MusicVolume = settings.MusicVolume;
                sound.EffectsVolume = settings.EffectsVolume;
                break;
            case SettingKeys.MouseSensitivity:
            case SettingKeys.InvertY:
                input.MouseSensitivity = settings.MouseSensitivity;
                input.InvertY = settings.InvertY;
                break;
            case SettingKeys.SubtitleSize:
                ui.SubtitleScale = settings.SubtitleSize;
                break;
            case SettingKeys.Vsync:
                if (settings.Vsync)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    // Zero lifts the cap, leaving vsync alone to pace the loop.
                    Raylib.SetTargetFPS(0);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                    Raylib.SetTargetFPS(240);
                }

                break;
            case SettingKeys.Fullscreen:
                // The call below flips the current mode, so it may run only when window and
                // setting differ; otherwise it would undo the player's choice.
                if (settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                break;
            // Applies width and height together, so a new height must be stored before the width
            // change is announced. In borderless mode the size is left alone.
            case SettingKeys.Width:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Raylib.SetWindowSize(settings.Width, settings.Height);
                }

                break;
        }
    }

    /// <summary>Tells the game when the window loses or regains focus (only once it has had it).</summary>
    private static bool Focus(World world, bool wasFocused, ref bool everFocused)
    {
        bool now = Raylib.IsWindowFocused();
        everFocused |= now;
        // A window that opens in the background gives now = false with everFocused still false, so
        // the game runs on unpaused. Its first focus then differs from the returned false and
        // sends an unpause; later losses pause. The caller must pass each result back as
        // wasFocused.
        if (!everFocused || now == wasFocused)
        {
            return now;
        }

        world.SetApplicationPaused(!now);
        if (!now)
        {
            // Saved after the pause notice, so values the game stores in response are included, in
            // case the process is ended while in the background.
            Preferences.Save();
        }

        return now;
    }

    /// <summary>Hides and holds the cursor while the pointer path has it captured for mouse look, and shows it otherwise.</summary>
    private void Pointer(DesktopInput input)
    {
        bool captured = input.PointerCaptured;
        if (captured == _cursorHidden)
        {
            return;
        }

        _cursorHidden = captured;
        if (captured)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
    }

    /// <summary>
    /// Creates the target folder if needed and reports failure by logging and returning false, so a
    /// bad path changes the exit code without skipping the final saves.
    /// </summary>
    private static bool Screenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            // The pixels are unmanaged memory, so they are freed before the result is checked,
            // whether or not the export worked.
            Raylib.UnloadImage(image);
            if (!ok)
            {
                Log.Error($"Could not write the screenshot {full}.");
            }

            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}
