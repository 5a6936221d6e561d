using Duskport.Desktop.Audio;
using Duskport.Desktop.Input;
using Duskport.Desktop.Overlay;
using Duskport.Desktop.Render;
using Duskport.Desktop.UI;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using Raylib_cs;

namespace Duskport.Desktop.App;

/// <summary>
/// The game window: opens it, runs one engine frame per drawn frame, draws the scene, the
/// interface and the overlays, feeds input and audio, pauses the game when the window loses
/// focus and saves on the way out.
/// </summary>
internal sealed class DesktopApp
{
    private readonly DesktopOptions _options;

    public DesktopApp(DesktopOptions options)
    {
        _options = options;
    }

    public int Run()
    {
        string dataDir = PlatformFolders.ResolveDataDirectory(_options.DataDir);
        Directory.CreateDirectory(dataDir);

        // The log goes to the platform's state folder; with --data-dir everything stays in that folder.
        using var logFile = new FileLogSink(_options.DataDir is null
            ? PlatformFolders.ResolveLogDirectory(null)
            : Path.Combine(dataDir, "logs"));
        Log.AddSink(logFile);
        Log.ConsoleLevel = LogLevel.Warning; // the window is the feedback; the terminal gets only trouble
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
                Log.Error($"Unknown platform \"{_options.Platform}\"; running as {PlatformInfo.Current}.");
            }
        }

        GameScenes.Register();
        SceneBuildList.Entry start = GameScenes.StartScene(_options.Scene);
        Autoplay? autoplay = _options.AutoplayChapter is int chapter ? new Autoplay(chapter) : null;

        bool fullscreen = _options.Fullscreen ?? settings.Fullscreen;
        int width = _options.Width ?? settings.Width;
        int height = _options.Height ?? settings.Height;
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (settings.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Duskport");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the game window (is there a display with OpenGL 3.3?).");
            return 1;
        }

        // Esc belongs to the game (pause), never to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (!settings.Vsync)
        {
            Raylib.SetTargetFPS(240);
        }

        int result;
        using (var device = new RaylibDevice())
        using (var audio = new RaylibAudioBackend())
        {
            result = Loop(device, audio, settings, start, autoplay);
        }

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

    private int Loop(RaylibDevice device, RaylibAudioBackend audio, DesktopSettings settings, SceneBuildList.Entry start, Autoplay? autoplay)
    {
        World world = World.Create();
        var input = new DesktopInput(new RaylibRawInput(), InputBindings.Default())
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
        world.SwitchSceneNow(start);

        var scene = new SceneRenderer();
        var ui = new UiRenderer { SubtitleScale = settings.SubtitleSize };
        var overlay = new OverlayRenderer();
        var stats = new FrameStats();
        bool everFocused = false;
        bool focused = true;
        int frame = 0;
        int exit = 0;
        while (!Raylib.WindowShouldClose())
        {
            float dt = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
            stats.BeginFrame(frame);
            focused = Focus(world, focused, ref everFocused);
            Pointer(input);
            input.ScreenWidth = Raylib.GetScreenWidth();
            input.ScreenHeight = Raylib.GetScreenHeight();
            world.Frame(dt);
            autoplay?.AfterFrame();
            audio.Update();

            Raylib.BeginDrawing();
            stats.BeginDraw();
            device.BeginFrame();
            overlay.PrepareMinimap(scene, device, GameTime.UnscaledDeltaTime);
            scene.Render(device, GameTime.UnscaledDeltaTime);
            overlay.DrawMaps(scene, device);
            ui.Draw(device, world.GetService<UISystem>());
            overlay.DrawFader(device);
            device.EndFrame();
            stats.EndDraw(frame, device.DrawCalls, scene.TrianglesLastFrame);
            input.ModalVisible = ui.ModalVisible;
            frame++;
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            if (last && _options.Screenshot is not null && !Screenshot(_options.Screenshot))
            {
                exit = 2;
            }

            Raylib.EndDrawing();
            if (last)
            {
                break;
            }
        }

        if (_options.Stats)
        {
            Console.WriteLine(stats.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), device.FontSource, audio.Ready));
        }

        world.SetApplicationPaused(true);
        return exit;
    }

    /// <summary>Tells the game when the window loses or regains focus (only once it has had it).</summary>
    private static bool Focus(World world, bool wasFocused, ref bool everFocused)
    {
        bool now = Raylib.IsWindowFocused();
        everFocused |= now;
        if (!everFocused || now == wasFocused)
        {
            return now;
        }

        world.SetApplicationPaused(!now);
        if (!now)
        {
            Preferences.Save();
        }

        return now;
    }

    /// <summary>Captures the pointer for looking around in play, and lets it go for menus.</summary>
    private static void Pointer(DesktopInput input)
    {
        bool release = Raylib.IsKeyPressed(KeyboardKey.Escape) || input.ModalVisible || !Raylib.IsWindowFocused();
        if (input.PointerCaptured && release)
        {
            input.PointerCaptured = false;
            Raylib.EnableCursor();
        }
        else if (!input.PointerCaptured && input.CaptureRequested && !release)
        {
            input.PointerCaptured = true;
            Raylib.DisableCursor();
        }

        input.CaptureRequested = false;
    }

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
