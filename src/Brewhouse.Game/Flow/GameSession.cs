using System.Globalization;
using System.Text;
using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>How one run of the game is set up: what the command line asks for.</summary>
public sealed record RunOptions
{
    public GameController.Station StartAt { get; init; } = GameController.Station.sanitation;
    public bool Autoplay { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many seconds of game time.</summary>
    public float? MaxSeconds { get; init; }
    /// <summary>With autoplay: presses of Retry on the game-over screen before stopping.</summary>
    public int Retries { get; init; }
    public int Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Write what the speakers would play to this WAV file instead (the window's or the headless run's mix).</summary>
    public string? SoundPath { get; init; }
    /// <summary>The window's size in pixels, instead of the remembered or the default one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Trace { get; init; }
    /// <summary>Open on the start screen (a window run that was not told where to start).</summary>
    public bool StartScreen { get; init; }
    /// <summary>End the summary with the hash of the game's whole state (a replay check).</summary>
    public bool StateHash { get; init; }
    /// <summary>The brew journal's file; null keeps no journal (scripted runs keep none unless told).</summary>
    public string? JournalPath { get; init; }
    /// <summary>With autoplay: the malt the built-in player picks; null picks a tower at random.</summary>
    public MaltType? AutoplayMalt { get; init; }
    /// <summary>The fixed frame time of a headless run.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
}

/// <summary>Frame rates measured by a windowed run.</summary>
public readonly record struct FrameStats(double FpsMedian, double FpsP5);

/// <summary>
/// One run of the game, whatever drives it: the kitchen in a fresh runtime, the built-in player when
/// asked for, the trace and the summary line, and the rules for when the run stops. The headless
/// loop and the window both call <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>With autoplay, the run stops this many seconds after the last game-over screen.</summary>
    public const float GameOverLingerSeconds = 2f;

    private readonly TextWriter _output;
    private readonly AutoPlayer? _player;
    private readonly List<GameController.Station> _stations = new();
    private readonly List<string>? _held;
    private GameController? _controller;
    private GameController.Station _station;
    private bool _started, _finished, _stop, _holdLines;
    private int _progress, _gameOvers, _retries;
    private long _frames;
    private double? _stopAtUnscaled;
    private string? _summary;

    public GameSession(RunOptions options, TextWriter output, TextWriter? errors = null)
    {
        Options = options;
        _output = output;
        Runtime = new Runtime(options.Seed);
        var warnings = errors ?? Console.Error;
        if (options.JournalPath is { } journal) Journal = BrewJournal.Open(journal, warnings.WriteLine);
        if (options.Autoplay)
            _player = new AutoPlayer(options.Retries)
                .AddPart(new SanitationPlayer())
                .AddPart(new MaltPlayer(options.AutoplayMalt))
                .AddPart(new StovePlayer())
                .AddPart(new BrewingContainerPlayer())
                .AddPart(new FermentationPlayer())
                .AddPart(new BottlingPlayer())
                .AddPart(new PouringPlayer());
        if (options.Trace) _held = new List<string>();
        Runtime.Log.Written += OnLog;
    }

    public Runtime Runtime { get; }
    public RunOptions Options { get; }

    /// <summary>Frees the runtime's simulation; the summary, when printed, stays as it was.</summary>
    public void Dispose() => Runtime.Dispose();
    /// <summary>The brew journal of this run, when it keeps one.</summary>
    public BrewJournal? Journal { get; }

    /// <summary>The report of the last brew that reached the game-over screen.</summary>
    public BrewReport? LastReport { get; private set; }

    /// <summary>The built-in player, when the run has one.</summary>
    public AutoPlayer? Player => _player;

    /// <summary>Whether the run is over: a stop rule was met, or the game asked to quit.</summary>
    public bool ShouldStop => _stop || Runtime.QuitRequested;

    public void RequestStop() => _stop = true;

    /// <summary>Stations in the order they became active, across retries.</summary>
    public IReadOnlyList<GameController.Station> Stations => _stations;

    public int ProgressSteps => _progress;
    public int GameOvers => _gameOvers;
    public int Retries => _retries;

    /// <summary>The end card is up: a game-over that no Retry has followed yet.</summary>
    public bool OnEndCard => _gameOvers > _retries;
    public long Frames => _frames;

    /// <summary>Builds the kitchen and loads it; the first station line opens the trace.</summary>
    public void Start()
    {
        if (_started) throw new InvalidOperationException("The session has already started.");
        _started = true;
        Runtime.MakeCurrent();
        var events = GameEvents.Of(Runtime);
        events.ProgressStepped += OnProgress;
        events.GameOver += OnGameOver;
        events.Retried += OnRetry;
        KitchenScene.Register(Runtime, new KitchenOptions { StartStation = Options.StartAt, StartScreen = Options.StartScreen, Journal = Journal });

        // The station line leads the trace; whatever the load logs follows it.
        _holdLines = true;
        Runtime.Scenes.LoadNow(KitchenScene.BuildIndex);
        _holdLines = false;
        ObserveStation();
        if (_held is not null)
        {
            foreach (var line in _held) _output.WriteLine(line);
            _held.Clear();
        }
    }

    /// <summary>One frame: the player's input, the runtime's frame, then the trace and the stop rules.</summary>
    public void Frame(float realSeconds, Action? render = null)
    {
        if (!_started) throw new InvalidOperationException("Start the session before its first frame.");
        Runtime.MakeCurrent();
        // A paused game (its clock stopped) is paused for the built-in player too.
        if (Runtime.Time.TimeScale > 0f) _player?.Tick(Runtime);
        Runtime.Frame(realSeconds, render);
        _frames++;
        ObserveStation();

        var t = Runtime.Time;
        if (Options.MaxSeconds is float max && t.Time >= max - 1e-4f) _stop = true;
        if (_stopAtUnscaled is double at && t.UnscaledTime >= at - 1e-6) _stop = true;
    }

    /// <summary>Prints the summary line (and returns it). Safe to call once; later calls return the same line.</summary>
    public string Finish(double wallSeconds, FrameStats? window = null)
    {
        if (_summary is not null) return _summary;
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("summary: stations=");
        sb.Append(string.Join(">", _stations));
        sb.Append(c, $" progress={_progress}");
        if (_gameOvers > 0 && LastReport is { } report) sb.Append(' ').Append(report.SummaryFields);
        sb.Append(c, $" gameover={(_gameOvers > 0 ? "yes" : "no")} retries={_retries}");
        sb.Append(c, $" frames={_frames} game_seconds={Runtime.Time.Time:0.00} wall_seconds={wallSeconds:0.00}");
        if (window is FrameStats w) sb.Append(c, $" fps_median={w.FpsMedian:0.0} fps_p5={w.FpsP5:0.0}");
        if (Options.StateHash) sb.Append(c, $" state_hash={SceneStateHash.Text(Runtime)}");
        _summary = sb.ToString();
        _finished = true;
        var events = GameEvents.Of(Runtime);
        events.ProgressStepped -= OnProgress;
        events.GameOver -= OnGameOver;
        events.Retried -= OnRetry;
        Runtime.Log.Written -= OnLog;
        _output.WriteLine(_summary);
        return _summary;
    }

    // ---- observation -------------------------------------------------------------------------

    /// <summary>What Enter does on the start screen: a new brew. False when no start screen shows.</summary>
    public bool ConfirmStartScreen()
    {
        Runtime.MakeCurrent();
        if (KitchenScene.LastBuilt?.StartScreen is not { IsShowing: true } screen) return false;
        screen.Confirm();
        return true;
    }

    // A new controller means a new scene: its station starts the list over (appended), even if it
    // is the same station as before. The kitchen behind the start screen runs no station and counts
    // for nothing; the run begins with the scene the choice loads.
    private void ObserveStation()
    {
        var gc = GameController.Instance;
        if (gc is null || gc.Runtime != Runtime) return;
        if (KitchenScene.LastBuilt is { StartScreen: { } screen } && screen.IsLive() && screen.Runtime == Runtime) return;
        if (gc == _controller && gc.currentStation == _station) return;
        _controller = gc;
        _station = gc.currentStation;
        _stations.Add(_station);
        Trace($"station {_station}");
    }

    // The events are this run's own; after the summary they no longer count.
    private bool Mine => _started && !_finished;

    private void OnProgress()
    {
        if (!Mine) return;
        _progress++;
        Trace($"progress {_progress}");
    }

    private void OnGameOver()
    {
        if (!Mine) return;
        _gameOvers++;
        // The report is made as the screen shows, whoever looks first.
        if (KitchenScene.LastBuilt?.Brew is { } brew && brew.IsLive()) LastReport = brew.Finish();
        Trace("gameover");
        if (LastReport is { } r) Trace($"brew {r.TraceLine}");
        if (_player is not null && _gameOvers > Options.Retries)
            _stopAtUnscaled = Runtime.Time.UnscaledTime + GameOverLingerSeconds;
    }

    private void OnRetry()
    {
        if (!Mine) return;
        _retries++;
        _player?.NoteRetried();
        // A retry from outside the plan (a person at the window) leads to a new last game-over screen.
        _stopAtUnscaled = null;
        Trace("retry");
    }

    private void OnLog(LogLine line)
    {
        if (Options.Trace)
            Emit(string.Create(CultureInfo.InvariantCulture, $"t={line.GameTime:0.00} log {(line.Level == LogLevel.Error ? "error" : "info")} {line.Text}"));
    }

    private void Trace(string what)
    {
        if (Options.Trace)
            Emit(string.Create(CultureInfo.InvariantCulture, $"t={Runtime.Time.Time:0.00} {what}"));
    }

    private void Emit(string line)
    {
        if (_holdLines && _held is not null) _held.Add(line);
        else _output.WriteLine(line);
    }
}
