/*
 * Drives a run of the game in a window that must already be open. Run connects sound and input to
 * the host, then each pass applies window requests, steps the host, updates the menu and draws the
 * scene with the GUI, the heads-up display and the menu over it. One PlayerSettings object is
 * shared by the applier, the input and the menu, and the loop reapplies settings on each pass, so
 * changes need no separate notification. Dispose detaches from the host what Run attached.
 */
using Axle.Desktop.Backends;
using Axle.Desktop.Hud;
using Axle.Desktop.Menu;
using Axle.Desktop.Rendering;
using Axle.Desktop.Settings;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Window;

/// <summary>The open window's frame loop: window requests, the host's frame, the pause menu, drawing, screenshots.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly GameHost host;
    private readonly WindowRunOptions options;
    private readonly SceneRenderer renderer;
    private readonly PlayerSettings settings;
    private readonly SettingsApplier applier;
    private readonly BoundInput bound;
    private readonly PauseMenu menu;
    private readonly HeadsUpDisplay hud;
    private readonly ISoundOutput sound;
    private readonly TextWriter errors;
    /// <summary>
    /// Set only when Run installed its own input; stays null when the host already had a source,
    /// and Dispose relies on that difference.
    /// </summary>
    private RaylibInput? input;
    /// <summary>
    /// The rate last given to raylib; it starts at a value no real rate has, so the first pass sets
    /// it.
    /// </summary>
    private int targetFrameRate = int.MinValue;
    /// <summary>
    /// Null until the first pass, so either setting counts as a change and is applied once.
    /// </summary>
    private bool? vsync;

    /// <summary>A run of <paramref name="host"/> drawn by <paramref name="renderer"/> and heard through <paramref name="sound"/>, which the window disposes of.</summary>
    public GameWindow(GameHost host, WindowRunOptions options, TextWriter errors, SceneRenderer renderer, ISoundOutput sound)
    {
        this.host = host;
        this.options = options;
        this.renderer = renderer;
        this.errors = errors;
        this.sound = sound;
        // Loaded before the rest because the applier, input, menu and display below are all built
        // from it.
        settings = PlayerSettings.Load(host.Preferences);
        applier = new SettingsApplier(settings);
        bound = new BoundInput(settings);
        Quality = new QualitySetting(host.Preferences, options.Quality);
        menu = new PauseMenu(settings, bound, Quality, h => applier.RequestWindow(h.Application));
        hud = HeadsUpDisplay.Standard(settings.Bindings);
    }

    /// <summary>The render quality in use; settings change it through <see cref="QualitySetting.Set"/>.</summary>
    public QualitySetting Quality { get; }

    /// <summary>What the renderer drew in the last frame.</summary>
    public RenderStats RenderStats => renderer.Stats;

    /// <summary>Runs until the window closes or the run is complete; returns null, or why the run failed.</summary>
    public string? Run()
    {
        host.Sound.Output = sound;
        // Scripted input (replays, tests) stands in for the player's keyboard and mouse.
        if (host.Input.Source is null)
        {
            host.Input.Source = input = new RaylibInput(host, bound);
        }
        // Asked for before the loop, so the first pass can apply it before the first frame is
        // stepped.
        applier.RequestWindow(host.Application);
        applier.ApplyVolumes(host.Sound);
        int frame = 0;
        // The count is tested before it is raised: with Frames at 3 the tests see 0, 1 and 2,
        // frames 1 to 3 run, and the test at 3 ends the loop. A null Frames sets no limit.
        while (!Raylib.WindowShouldClose() && !menu.QuitRequested && !options.Stop.IsCancellationRequested && (options.Frames is not { } frames || frame < frames))
        {
            frame++;
            // Runs before the host's frame so the game sees the current window size and
            // full-screen state in that frame.
            ApplyWindowRequests();
            host.Frame(options.FixedFrameTime ?? Raylib.GetFrameTime());
            StartupTimes.Mark(StartupTimes.Step.FirstFrameStepped);
            // A quit requested here takes effect at the next loop test, so the current frame is
            // still drawn and shown.
            menu.Update(host);
            if (input?.TakePadChange() is { } padChange)
            {
                hud.Notice.Show(padChange, host.Time.RealTimeSinceStart);
            }
            // Comes after the menu update, so a setting changed there already affects this frame's
            // picture.
            applier.ApplyFieldOfView(host.Scene);
            applier.ApplyVolumes(host.Sound);

            Raylib.BeginDrawing();
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            // Takes the measured time even when FixedFrameTime sets the game's step. The level is
            // read afterwards, so a change made by this call applies to the draw below.
            Quality.FrameTook(Raylib.GetFrameTime());
            renderer.Profile = QualityProfile.For(Quality.Level);
            renderer.Draw(host.Scene, width, height);
            options.Drawn?.Invoke(renderer.Stats);
            // Later calls draw over earlier ones, so the menu ends up on top.
            GuiDrawer.Draw(host.Gui.Commands);
            hud.Draw(host, width, height);
            MenuView.Draw(menu, host, hud.Canvas);
            if (host.Input.KeyWentDown(Key.F12))
            {
                SaveToPictures();
            }
            // Frames count from 1, so ScreenshotFrame 1 means the first one. The screen is read
            // before EndDrawing, which swaps the buffers; a failure is only kept here, so the
            // frame is still shown and AfterFrame still runs.
            bool shotFrame = options.ScreenshotPath is not null && frame == options.ScreenshotFrame;
            string? shotFailure = shotFrame ? Screenshot.SaveScreen(options.ScreenshotPath!) : null;
            Raylib.EndDrawing();
            StartupTimes.Mark(StartupTimes.Step.FrameShown, drawing: true);

            options.AfterFrame?.Invoke(host);
            if (options.StartupTimes)
            {
                StartupTimes.Write(errors);
            }
            if (shotFailure is not null)
            {
                return $"cannot write the screenshot '{options.ScreenshotPath}': {shotFailure}";
            }
            // A written screenshot ends the run, even when Frames would allow more.
            if (shotFrame)
            {
                return null;
            }
        }
        // Reached only when the loop condition ended the run. A requested screenshot was then
        // never taken, which counts as a failure: Frames 10 with ScreenshotFrame 20 reports an end
        // after 10 frames.
        return options.ScreenshotPath is not null
            ? $"the run ended after {frame} frames, before frame {options.ScreenshotFrame}; no screenshot was written"
            : null;
    }

    /// <summary>Full screen, size, frame-rate and vsync changes asked for by the player or the game, and the current size written back.</summary>
    private void ApplyWindowRequests()
    {
        Application app = host.Application;
        bool altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (altHeld && Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (app.ResolutionRequest is { } request)
        {
            // Cleared so that one request is applied once and not again on every pass.
            app.ResolutionRequest = null;
            // The raylib call only flips the mode, so it is made just when the state differs;
            // otherwise asking for full screen while in it would leave it.
            if (request.FullScreen != IsFullScreen())
            {
                Raylib.ToggleBorderlessWindowed();
            }
            // Full screen keeps the monitor's own resolution; the size applies to the window.
            if (!request.FullScreen && request.Width > 0 && request.Height > 0)
            {
                Raylib.SetWindowSize(request.Width, request.Height);
            }
        }
        // Read back after the changes above, so the game sees what the window reports and not what
        // was asked for.
        app.FullScreen = IsFullScreen();
        app.ScreenWidth = Raylib.GetScreenWidth();
        app.ScreenHeight = Raylib.GetScreenHeight();
        int rate = applier.FrameRate(app);
        // raylib is called only when the value differs from the one last given; the vsync check
        // below works the same way.
        if (rate != targetFrameRate)
        {
            targetFrameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
        if (settings.Vsync != vsync)
        {
            vsync = settings.Vsync;
            if (settings.Vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>
    /// Tests the borderless mode because that is the one ToggleBorderlessWindowed switches.
    /// </summary>
    private static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Saves the frame as drawn so far; the notice saying so shows from the next frame, outside the picture.</summary>
    private void SaveToPictures()
    {
        // A folder given in the options takes precedence over the user's own; path is null only
        // when neither exists.
        string? folder = options.PicturesFolder ?? PicturesFolder.Find();
        string? path = folder is null ? null : PicturesFolder.NewShotPath(folder, DateTime.Now);
        string? failure = path is null ? "there is no pictures folder" : Screenshot.SaveScreen(path);
        if (failure is null)
        {
            hud.Notice.Show($"Screenshot saved: {path}", host.Time.RealTimeSinceStart);
            return;
        }
        host.Log.Write($"error: cannot save the screenshot {path}: {failure}");
        hud.Notice.Show("Screenshot not saved (see the log)", host.Time.RealTimeSinceStart);
    }

    public void Dispose()
    {
        renderer.Dispose();
        // The host gets the silent output before the real one is disposed of, so it never holds a
        // disposed output.
        host.Sound.Output = SilentSoundOutput.Instance;
        (sound as IDisposable)?.Dispose();
        // Only the input installed by Run is removed; a scripted source, or one put in its place
        // later, stays with the host.
        if (input is not null && host.Input.Source == input)
        {
            host.Input.Source = null;
        }
    }
}
