namespace Axle.Host;

/// <summary>
/// The host runtime: the current scene and everything that outlives a scene load (clocks, input, error log,
/// preferences, application settings, GUI). One thread; no static state, so tests can run many hosts at once.
/// </summary>
public sealed class GameHost
{
    private readonly ISceneSource scenes;
    private string? pendingLoad;
    private BuiltScene? builtAhead;

    /// <summary>A host over <paramref name="scenes"/>; pass the <paramref name="log"/> a preference store was opened with, so its faults land in the host's log.</summary>
    public GameHost(ISceneSource scenes, PreferenceStore? preferences = null, bool hasWindow = false, ErrorLog? log = null)
    {
        this.scenes = scenes;
        HasWindow = hasWindow;
        Log = log ?? new ErrorLog();
        Preferences = preferences ?? PreferenceStore.InMemory(Log);
        Application = new Application(this);
        Input = new Input(Log);
        Gui = new Gui(this);
        Sound = new SoundSystem(this);
        Scene = new Scene(this, "");
    }

    public Time Time { get; } = new();
    public Input Input { get; }
    public ErrorLog Log { get; }
    public PreferenceStore Preferences { get; }
    public Application Application { get; }
    public Gui Gui { get; }
    public SoundSystem Sound { get; }
    public Scene Scene { get; private set; }

    /// <summary>Told where each scene frame stands, when one is plugged in (the bench's); null measures nothing.</summary>
    public IFrameProfiler? Profiler { get; set; }

    /// <summary>The host-wide random numbers; seeded with 0 unless <see cref="Seed"/> is called, so runs repeat.</summary>
    public Random Random { get; private set; } = new(0);

    /// <summary>Restarts <see cref="Random"/> from <paramref name="seed"/> (the command line's --seed).</summary>
    public void Seed(int seed) => Random = new Random(seed);

    /// <summary>Whether a window shows the game (false for headless runs and tests).</summary>
    public bool HasWindow { get; }

    /// <summary>Counts scene loads carried out, the first included.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene was loaded and populated, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Replaces the current scene now. Throws <see cref="SceneLoadException"/> and keeps the old scene if the new one cannot be built.</summary>
    public Scene LoadScene(string name)
    {
        Scene next = TakeBuiltAhead(name) ?? Build(name);
        Scene old = Scene;
        Scene = next;
        old.Unload();
        LoadCount++;
        SceneLoaded?.Invoke(next);
        return next;
    }

    /// <summary>
    /// Builds the scene <paramref name="name"/> now, on the calling thread, without making it current or logging:
    /// the lines its building writes are held with it. Safe beside a <see cref="LoadScene"/> on another thread (both
    /// build from the same scene source); <see cref="KeepForNextLoad"/> hands the result to the next load. Returns
    /// null when the scene cannot be built (a load of it then builds it and reports why).
    /// </summary>
    public BuiltScene? BuildAhead(string name)
    {
        using ErrorLog.HeldLines held = Log.HoldOnThisThread();
        try
        {
            return new BuiltScene(Build(name), held.Lines);
        }
        catch (SceneLoadException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes the next frame's load of <paramref name="built"/>'s scene (a scene that reloads itself as it starts)
    /// take it instead of building it once more; its held lines are then written, as its building would have
    /// written them. Left untaken by the end of the next frame that runs the scene, it is unloaded unseen.
    /// </summary>
    public void KeepForNextLoad(BuiltScene built)
    {
        builtAhead?.Scene.Unload();
        builtAhead = built;
    }

    private Scene? TakeBuiltAhead(string name)
    {
        BuiltScene? ahead = builtAhead;
        builtAhead = null;
        if (ahead is null)
        {
            return null;
        }
        if (ahead.Scene.Name != name)
        {
            ahead.Scene.Unload();
            return null;
        }
        foreach (string line in ahead.Lines)
        {
            Log.Write(line);
        }
        return ahead.Scene;
    }

    private Scene Build(string name)
    {
        var next = new Scene(this, name);
        try
        {
            scenes.Populate(next);
        }
        catch
        {
            next.Unload();
            throw;
        }
        return next;
    }

    internal void RequestLoad(string name) => pendingLoad = name;

    /// <summary>
    /// While paused a frame reads input and writes preferences, so a menu can run, but the scene does not run:
    /// no behaviour hook, physics step, sequence or GUI pass, and no game time passes (the frame time reads 0);
    /// the sound output holds every sound until the next frame that runs.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Runs one frame whose previous frame lasted <paramref name="frameTime"/> seconds.</summary>
    public void Frame(float frameTime)
    {
        if (!(frameTime >= 0f) || float.IsInfinity(frameTime))
        {
            frameTime = 0f;
        }
        Time.FrameCount++;
        Time.RealTimeSinceStart += frameTime;
        Input.Advance(frameTime);
        if (Paused)
        {
            Time.FrameTime = 0f;
            Preferences.FlushIfChanged();
            Sound.Hold();
            return;
        }
        Time.FrameTime = frameTime;
        Time.TimeSinceStart += frameTime;
        Scene.RunFrame(frameTime);
        Preferences.FlushIfChanged();
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            try
            {
                LoadScene(name);
            }
            catch (SceneLoadException e)
            {
                Log.Write($"error: cannot load scene '{name}': {e.Message}");
            }
        }
        builtAhead?.Scene.Unload();
        builtAhead = null;
        Sound.Flush();
    }

    /// <summary>Runs <paramref name="frames"/> frames of equal length; the fixture of tests and headless runs.</summary>
    public void Run(int frames, float frameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(frameTime);
        }
    }

    /// <summary>A scene built by <see cref="BuildAhead"/>, not current, with the log lines its building wrote.</summary>
    public sealed record BuiltScene(Scene Scene, IReadOnlyList<string> Lines);
}
