using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The engine in a resizable native window: the real clock, mouse and keyboard, drawing.
/// Escape does not close the window (it is the app's back key); the window's close button
/// ends the run cleanly.
/// </summary>
public sealed class RaylibHost
{
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();
    private readonly RaylibHostOptions options;
    private readonly RaylibRenderer renderer = new();
    private readonly DeviceInput devices = new();
    private readonly ChangedArea changedArea;

    /// <summary>
    /// The frame on screen, kept where the window cannot show part of its back buffer: a frame
    /// draws again only the pixels that changed into it and then copies it to the window, whose
    /// swapped buffers hold nothing reliable from frame to frame.
    /// </summary>
    private RenderTexture2D canvas;

    /// <summary>Where the window shows part of its back buffer: that buffer is the kept frame, and only changed pixels are drawn and shown.</summary>
    private WindowSubCopy? subCopy;

    /// <summary>The window size the frames are drawn at since the last swap of buffers.</summary>
    private (int Width, int Height) drawnSize;

    /// <summary>Whether the back buffer holds the frame on screen, so that a frame may draw only what it changes.</summary>
    private bool backBufferHeld;
    private bool buttonWasDown;
    private WindowPlacement? windowed;
    private Vector2? lastPointer;

    /// <summary>The sound device being opened; handed to the game once open.</summary>
    private Task<RaylibAudioDevice?>? audioOpening;
    private bool audioHandedOver;

    public RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        changedArea = new ChangedArea(renderer.GlyphBounds);
    }

    /// <summary>Set once the window is open.</summary>
    public Game? Game { get; private set; }

    /// <summary>
    /// Starts, on workers, what opening the window needs first: the window library (its
    /// functions read from the library file, then its start), the default fonts and the
    /// compiling of the engine's code that the first frame runs. A program
    /// calls it as it starts, on its main thread, so that its own start-up work overlaps them;
    /// <see cref="Run"/> does it otherwise.
    /// </summary>
    public static void PrepareInBackground()
    {
        // The window library's start is the longest: it goes first.
        GlfwAccess.StartInBackground();
        FontLibrary.LoadDefaultsInBackground();
        CodeWarmUp.StartInBackground();
    }

    /// <summary>Opens the window, starts <paramref name="firstScene"/> and runs frames until the window closes or the app quits.</summary>
    /// <exception cref="WindowUnavailableException">The window could not open (no display).</exception>
    public void Run(SceneRegistry scenes, string firstScene, Action<Game>? configure = null)
    {
        RaylibNative.QuietLogs();
        PrepareInBackground();

        // Hidden until it has its size and place, so that it never shows larger than the screen.
        // No multisampling: the interface is axis-aligned quads and textured pictures and glyphs,
        // whose edges it does not change, and it would multiply the cost of every pixel filled.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(options.Unthrottled ? flags : flags | ConfigFlags.VSyncHint);
        if (!DisplayProbe.CanOpenWindow() || !GlfwAccess.StartWindowLibrary())
        {
            throw new WindowUnavailableException();
        }

        RL.InitWindow(options.Width ?? options.MinimumWidth, options.Height ?? options.MinimumHeight, options.Title);

        // Opening the sound device takes milliseconds (more on a machine that has none to find):
        // it opens on a worker while the first frames draw, and serves from the frame it is ready.
        audioOpening = options.Sound ? Task.Run(RaylibAudioDevice.TryOpen) : null;
        try
        {
            RL.SetWindowMinSize(options.MinimumWidth, options.MinimumHeight);
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(options.Unthrottled ? 0 : 60);
            GlfwAccess.Install();
            subCopy = WindowSubCopy.TryOpen();
            SetIcon();
            Place(StartPlacement(options.Placement?.Invoke()));
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
            var game = new Game(scenes, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()), MonitorDpi());
            Game = game;
            Game.Current = game;
            configure?.Invoke(game);
            game.LoadSceneNow(firstScene);
            Loop(game);
            options.Closing?.Invoke(CurrentPlacement());
        }
        finally
        {
            if (canvas.Id != 0)
            {
                RL.UnloadRenderTexture(canvas);
            }

            renderer.Release();

            // A device still opening is waited for (the window is closing, no frame waits), so that it is closed too.
            audioOpening?.GetAwaiter().GetResult()?.Dispose();
            RL.CloseWindow();
        }
    }

    /// <summary>The screen less its panels; the whole monitor when the desktop does not say.</summary>
    private static WindowPlacement WorkArea()
    {
        if (GlfwAccess.WorkArea() is { } area)
        {
            return new WindowPlacement(area.X, area.Y, area.Width, area.Height);
        }

        int monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        return new WindowPlacement((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
    }

    private WindowPlacement StartPlacement(WindowPlacement? saved)
    {
        var area = WorkArea();
        if (options.Width is { } width && options.Height is { } height)
        {
            return WindowPlacement.Centred(area, Math.Max(width, options.MinimumWidth), Math.Max(height, options.MinimumHeight));
        }

        return saved is { } last
            ? last.FitInto(area, options.MinimumWidth, options.MinimumHeight)
            : WindowPlacement.Default(area, 960, options.MinimumWidth, options.MinimumHeight);
    }

    private static void Place(WindowPlacement placement)
    {
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
    }

    /// <summary>Where the window stands, or stood before it went full screen.</summary>
    private WindowPlacement CurrentPlacement()
    {
        if (windowed is { } before)
        {
            return before;
        }

        var position = RL.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>F11: full screen on the monitor without changing its mode, and back to the window as it was.</summary>
    private void ToggleFullScreen()
    {
        if (windowed is { } before)
        {
            RL.ToggleBorderlessWindowed();
            Place(before);
            windowed = null;
        }
        else
        {
            windowed = CurrentPlacement();
            RL.ToggleBorderlessWindowed();
        }
    }

    private void SetIcon()
    {
        if (options.IconPath is not { } path || !File.Exists(path))
        {
            return;
        }

        var icon = RL.LoadImage(path);
        if (icon.Width > 0)
        {
            RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(icon);
        }

        RL.UnloadImage(icon);
    }

    /// <summary>Dots per inch of the monitor the window is on; 96 when the monitor does not say.</summary>
    private static float MonitorDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(monitor);
        int px = RL.GetMonitorWidth(monitor);
        return mm > 0 && px > 0 ? px / (mm / 25.4f) : 96f;
    }

    // Letter keys are left out: a letter is the character the layout types (see ReadInput).
    // Digits are read by position, top row or keypad, so that French layouts give them with or without Shift.
    private static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.KpEnter] = Key.Enter, [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Tab] = Key.Tab, [KeyboardKey.Left] = Key.Left, [KeyboardKey.Right] = Key.Right,
            [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down, [KeyboardKey.PageUp] = Key.PageUp,
            [KeyboardKey.PageDown] = Key.PageDown, [KeyboardKey.Home] = Key.Home, [KeyboardKey.End] = Key.End,
            [KeyboardKey.Delete] = Key.Delete, [KeyboardKey.F11] = Key.F11,
            [KeyboardKey.LeftShift] = Key.Shift, [KeyboardKey.RightShift] = Key.Shift,
        };
        for (int i = 0; i <= 9; i++)
        {
            map[KeyboardKey.Zero + i] = Key.D0 + i;
            map[KeyboardKey.Kp0 + i] = Key.D0 + i;
        }

        return map;
    }

    /// <summary>Keys that type nothing by themselves and only change other keys.</summary>
    private static bool IsModifier(KeyboardKey key) =>
        key is KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftAlt or KeyboardKey.RightAlt
            or KeyboardKey.LeftSuper or KeyboardKey.RightSuper or KeyboardKey.CapsLock or KeyboardKey.NumLock
            or KeyboardKey.ScrollLock or KeyboardKey.KeyboardMenu;

    private void Loop(Game game)
    {
        int frame = 0;
        bool focused = RL.IsWindowFocused();
        var schedule = new RedrawSchedule();
        var recording = new FrameRecording();
        var shown = new FrameRecording();
        bool anyShown = false;
        double previous = RL.GetTime();
        double lastGameFrame = 0;
        while (!RL.WindowShouldClose() && !game.QuitRequested)
        {
            bool resized = RL.IsWindowResized();
            if (resized)
            {
                game.SetScreenSize(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
            }

            bool refocused = RL.IsWindowFocused() != focused;
            if (refocused)
            {
                focused = !focused;
                game.ReportFocus(focused);
            }

            if (GlfwAccess.TakeRefresh() && subCopy != null)
            {
                // Uncovered: shown again from the back buffer when it holds the frame, else drawn again.
                backBufferHeld = backBufferHeld && subCopy.Show(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetScreenHeight());
                anyShown = anyShown && backBufferHeld;
            }

            if (!audioHandedOver && audioOpening is { IsCompleted: true })
            {
                audioHandedOver = true;
                if (audioOpening.GetAwaiter().GetResult() is { } audio)
                {
                    game.SetService<IAudioDevice>(audio);
                }
            }

            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            float height = RL.GetScreenHeight();
            var scripted = options.Script?.Invoke(game);
            if (scripted?.WindowSize is { } size)
            {
                RL.SetWindowSize((int)size.X, (int)size.Y);
                game.SetScreenSize(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
                height = RL.GetScreenHeight();
                renderer.ScreenHeight = height;
            }

            if (scripted?.Events != null)
            {
                // The real devices are read all the same, so that they do not pile up for later; the script's events replace them.
                ReadDevices(new DeviceInput(), height);
                scripted.Events(devices);
            }
            else
            {
                ReadDevices(devices, height);
            }

            var input = devices.NextFrame();
            if (input.KeysPressed.Contains(Key.F11))
            {
                ToggleFullScreen();
            }

            // Scripts and measurements count frames: they keep the full rate.
            if (scripted != null || options.FrameMeasured != null || resized || refocused || HasInput(input))
            {
                schedule.Wake();
            }
            else if (schedule.Idle && RL.GetTime() - lastGameFrame < Math.Min(1 / RedrawSchedule.IdleFramesPerSecond, game.SecondsToNextDeadline()))
            {
                // Nothing moves: sleep until the user does something, a timed wait is over or the next game frame at the low rate is due.
                RL.PollInputEvents();
                double due = Math.Min(1 / RedrawSchedule.IdleFramesPerSecond, game.SecondsToNextDeadline());
                GlfwAccess.WaitForEvents(Math.Max(0, due - (RL.GetTime() - lastGameFrame)));
                continue;
            }

            frame++;
            double now = RL.GetTime();
            lastGameFrame = now;

            // A long stall (window dragged, machine asleep) must not fast-forward every timer at once.
            float dt = Math.Min((float)(now - previous), 0.25f);
            previous = now;
            recording.Clear();
            game.RunFrame(dt, DateTime.UtcNow, input, recording);
            bool optionScreenshot = options.ScreenshotPath != null && frame == options.ScreenshotFrame;
            bool forced = optionScreenshot || scripted?.Screenshot != null || options.FrameMeasured != null;
            if (schedule.Draws(!anyShown || resized || !recording.SameAs(shown), forced))
            {
                // Measured frames are drawn whole, as the benchmarks that time them mean.
                var only = anyShown && !resized && options.FrameMeasured == null ? ChangedPixels(recording, shown) : null;
                bool swapped = Present(recording, only, scripted, optionScreenshot, started);
                (recording, shown) = (shown, recording);
                anyShown = true;
                if (!swapped)
                {
                    Rest(now);
                }
            }
            else
            {
                // The window keeps the frame shown; the input is read as drawing would have read it.
                Rest(now);
            }

            if (options.MaxFrames > 0 && frame >= options.MaxFrames)
            {
                break;
            }
        }
    }

    /// <summary>Reads the input as a swap of buffers would have, and waits out the rest of a 60th of a second from <paramref name="frameStart"/>.</summary>
    private void Rest(double frameStart)
    {
        RL.PollInputEvents();
        if (!options.Unthrottled)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, (1 / 60.0) - (RL.GetTime() - frameStart))));
        }
    }

    /// <summary>
    /// The window rectangle (x, y from the top-left, width, height) outside which
    /// <paramref name="recording"/> draws the same pixels as <paramref name="shown"/>; none
    /// when the change cannot be bounded.
    /// </summary>
    private (int X, int Y, int W, int H)? ChangedPixels(FrameRecording recording, FrameRecording shown)
    {
        changedArea.Reset();
        if (!recording.ReplayChanges(shown, changedArea))
        {
            return null;
        }

        if (!changedArea.Any)
        {
            return (0, 0, 0, 0);
        }

        // A pixel of margin all round for filtering and for rounding to whole pixels.
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        int x0 = Math.Clamp((int)MathF.Floor(changedArea.Min.X) - 2, 0, width);
        int x1 = Math.Clamp((int)MathF.Ceiling(changedArea.Max.X) + 2, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(height - changedArea.Max.Y) - 2, 0, height);
        int y1 = Math.Clamp((int)MathF.Ceiling(height - changedArea.Min.Y) + 2, 0, height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A canvas of the window's size; true when it was made afresh (and holds nothing yet).</summary>
    private bool EnsureCanvas()
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        if (canvas.Id != 0 && canvas.Texture.Width == width && canvas.Texture.Height == height)
        {
            return false;
        }

        if (canvas.Id != 0)
        {
            RL.UnloadRenderTexture(canvas);
        }

        canvas = RL.LoadRenderTexture(width, height);
        return true;
    }

    /// <summary>Draws the frame (only the rectangle <paramref name="only"/> when given) and shows it; true when that swapped the window's buffers, which reads the input and waits for the display.</summary>
    private bool Present(FrameRecording recording, (int X, int Y, int W, int H)? only, ScriptedInput? scripted, bool optionScreenshot, long started)
    {
        renderer.ScreenHeight = RL.GetScreenHeight();
        if (subCopy != null)
        {
            PresentPart(recording, only, scripted, optionScreenshot, started);
            return false;
        }

        if (EnsureCanvas())
        {
            only = null;
        }

        RL.BeginTextureMode(canvas);
        renderer.BeginFrame(only);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        recording.ReplayInto(renderer);

        // The engine's work ends when its draw calls are batched; the flush is the GPU driver's
        // (rasterisation itself under a software driver such as Xvfb's), timed apart.
        double engine = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        renderer.EndFrame();
        RL.EndTextureMode();

        RL.BeginDrawing();
        RaylibNative.CopyToWindow(canvas.Id, canvas.Texture.Width, canvas.Texture.Height);
        Screenshots(scripted, optionScreenshot);

        if (options.FrameMeasured != null)
        {
            Rlgl.DrawRenderBatchActive();
            options.FrameMeasured(engine, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds - engine);
        }

        RL.EndDrawing();
        options.FrameDrawn?.Invoke();
        return true;
    }

    private void Screenshots(ScriptedInput? scripted, bool optionScreenshot)
    {
        if (optionScreenshot)
        {
            SaveScreenshot(options.ScreenshotPath!);
        }

        if (scripted?.Screenshot != null)
        {
            SaveScreenshot(scripted.Screenshot);
        }
    }

    /// <summary>Draws into the back buffer, which keeps the frames drawn before, and shows only what was drawn.</summary>
    private void PresentPart(FrameRecording recording, (int X, int Y, int W, int H)? only, ScriptedInput? scripted, bool optionScreenshot, long started)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();

        // The GL library learns a new window size at a swap of buffers: a new size is drawn whole
        // and shown by a swap, after which the back buffer holds nothing known.
        bool swap = drawnSize != (width, height);
        if (swap || !backBufferHeld)
        {
            only = null;
        }

        RL.BeginDrawing();
        renderer.BeginFrame(only);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        recording.ReplayInto(renderer);
        double engine = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        renderer.EndFrame();
        Rlgl.DrawRenderBatchActive();
        Screenshots(scripted, optionScreenshot);
        if (options.FrameMeasured != null)
        {
            options.FrameMeasured(engine, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds - engine);
        }

        if (swap)
        {
            RL.SwapScreenBuffer();
            drawnSize = (width, height);
            backBufferHeld = false;
        }
        else
        {
            // A copy the window refuses (its size changed meanwhile) leaves the next frame to be drawn whole.
            var shown = only ?? (0, 0, width, height);
            backBufferHeld = subCopy!.Show(shown.X, shown.Y, shown.W, shown.H, height);
        }

        options.FrameDrawn?.Invoke();
    }

    /// <summary>Anything the user did this frame: a touch, a key, the wheel, the pointer moving.</summary>
    private bool HasInput(InputFrame input)
    {
        bool moved = input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        return moved || input.Touches.Count > 0 || input.KeysPressed.Count > 0 || input.KeysHeld.Count > 0 || input.WheelDelta != 0;
    }

    private void ReadDevices(DeviceInput into, float height)
    {
        var mouse = RL.GetMousePosition();
        into.MovePointer(new Vector2(mouse.X, height - mouse.Y));
        if (GlfwAccess.Available)
        {
            GlfwAccess.Drain(into, height);
        }
        else
        {
            bool down = RL.IsMouseButtonDown(MouseButton.Left);
            if (down != buttonWasDown)
            {
                var at = new Vector2(mouse.X, height - mouse.Y);
                if (down)
                {
                    into.PressButton(at);
                }
                else
                {
                    into.ReleaseButton(at);
                }
            }

            buttonWasDown = down;
            into.TurnWheel(RL.GetMouseWheelMove());
        }

        // Raylib queues every key press (not the repeats of a held key) and every typed character, even within one frame.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (KeyMap.TryGetValue(key, out var mapped))
            {
                into.PressKey(mapped);
            }
            else if (!IsModifier(key))
            {
                into.PressKey(Key.None);
            }
        }

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                into.TypeCharacter((char)c);
            }
        }

        foreach (var key in into.HeldKeys.ToArray())
        {
            if (!KeyMap.Any(m => m.Value == key && RL.IsKeyDown(m.Key)))
            {
                into.ReleaseKey(key);
            }
        }
    }

    private static unsafe void SaveScreenshot(string path)
    {
        // Draw calls are batched until the end of the frame: flush them before reading pixels.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            RaylibImageDecoder.SavePng(path, image.Width, image.Height, pixels);
            Log.Info($"Screenshot written to {path}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
