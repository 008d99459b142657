using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Brew;

/// <summary>
/// The brew of one scene: watches every station as the player works (without touching a rule of any),
/// gives the beer its colour when the sack closes, and makes the report when the game-over screen
/// shows.
/// <para>
/// The beer's colour lives here and only here: <see cref="BeerColor"/>. When the sack closes it is set
/// from the malt in the sack, and the stove's <c>beerColor</c> with it; everything that shows the beer
/// afterwards (the pot's wort, the fermenter, the bucket, the bottle, the glass, the stream, the label)
/// registers through <see cref="Tint(Action{Color})"/> and is repainted at once and on every change.
/// </para>
/// </summary>
public sealed class BrewRecorder : Behaviour
{
    /// <summary>A gap in a spray's hits on a piece longer than this ends the spell on it.</summary>
    public const float SpellGapSeconds = 0.5f;

    /// <summary>Where the open sack stands (its mouth's centre on the counter) and how wide and deep it is.</summary>
    public Transform? sack;
    public float sackRadius = 0.22f, sackHeight = 0.24f;
    /// <summary>The malt of each tower, by its index in the malt pour.</summary>
    public MaltType[] towerMalts = { MaltType.pale, MaltType.amber, MaltType.dark };
    /// <summary>The end card, filled in when the report is made.</summary>
    public BrewCard? card;
    /// <summary>The journal the report is written to, if the run keeps one.</summary>
    public BrewJournal? journal;
    /// <summary>The clock of the journal's dates (tests fix it).</summary>
    public Func<DateTime> clock = () => DateTime.UtcNow;

    private readonly List<Action<Color>> _tints = new();
    private readonly List<(GameController.Station, float)> _stages = new();
    private readonly Dictionary<SanitizedObject, Spell> _soapSpells = new(), _waterSpells = new();
    private GameController? _gc;
    private GameController.Station? _station;
    private float _stationSince;
    private int _soapHits, _soapMisses, _waterHits, _waterMisses;
    private bool _sanitised, _firstPass = true;
    private int[]? _grains;
    private int[] _inSack = new int[3];
    private bool _sackClosed;
    private float _below, _inside, _above, _heatUp;
    private float? _bottleFill, _glassFill;
    private float _glassHead, _overflow;
    private Color _beer = Beer.Default;

    /// <summary>The beer's colour now: the default amber until the sack closes, the sack's beer after.</summary>
    public Color BeerColor => _beer;

    /// <summary>The foam on this beer.</summary>
    public Color FoamColor => Beer.FoamOf(_beer);

    /// <summary>The report, once the game-over screen has shown.</summary>
    public BrewReport? Report { get; private set; }

    /// <summary>The journal's best brew before this one, and whether this one beat it.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>Raised when the beer's colour changes.</summary>
    public event Action<Color>? BeerColorChanged;

    /// <summary>Paints something in the beer's colour now and whenever it changes.</summary>
    public void Tint(Action<Color> apply)
    {
        _tints.Add(apply);
        apply(_beer);
    }

    /// <summary>
    /// Paints a shared material in the beer's colour. A renderer that makes its own instance of it
    /// (reading <c>Renderer.Material</c>) keeps the colour of that moment: tint the renderer instead.
    /// </summary>
    public void Tint(Material material, string property = Material.ColorProperty) =>
        Tint(c => material.SetColor(property, c.WithAlpha(material.GetColor(property).A)));

    /// <summary>
    /// Paints a renderer's beer in the beer's colour: the material it draws at each change, so a
    /// renderer that has since made its own instance (to move the level, say) is painted too.
    /// </summary>
    public void Tint(Renderer renderer, string property = Material.ColorProperty) =>
        Tint(c =>
        {
            var m = renderer.DrawnMaterial(0);
            m.SetColor(property, c.WithAlpha(m.GetColor(property).A));
        });

    /// <summary>Paints an emitter's particles in the beer's colour, keeping their alpha.</summary>
    public void Tint(ParticleEmitter emitter) =>
        Tint(c => emitter.StartColor = c.WithAlpha(emitter.StartColor.A));

    /// <summary>Sets the beer's colour (the sack does, on closing) and repaints what shows it.</summary>
    public void SetBeerColor(Color color)
    {
        _beer = color.WithAlpha(1f);
        if (_gc.IsLive() && _gc.stoveStation.IsLive()) _gc.stoveStation.beerColor = _beer;
        foreach (var t in _tints) t(_beer);
        BeerColorChanged?.Invoke(_beer);
    }

    /// <summary>What has been measured so far.</summary>
    public BrewMeasures Measures()
    {
        var stages = new List<(GameController.Station, float)>(_stages);
        if (_station is { } s && Report is null) stages.Add((s, Time.Time - _stationSince));
        return new BrewMeasures
        {
            StageSeconds = stages,
            SoapHits = _soapHits, SoapMisses = _soapMisses, WaterHits = _waterHits, WaterMisses = _waterMisses,
            FirstPass = _firstPass, Sanitised = _sanitised,
            GrainsByMalt = _grains,
            BoilBelow = _below, BoilInside = _inside, BoilAbove = _above, HeatUpSeconds = _heatUp,
            BottleFill = _bottleFill, GlassFill = _glassFill, GlassHead = _glassHead, OverflowSeconds = _overflow,
        };
    }

    protected override void OnFirstFrame()
    {
        _gc = GameController.Instance;
        foreach (var t in _tints) t(_beer);
    }

    protected override void OnFrame()
    {
        var gc = _gc;
        if (!gc.IsLive() || Report is not null) return;
        if (gc.gameOverUI.IsLive() && gc.gameOverUI.Object.Active && _station is not null)
        {
            Finish();
            return;
        }
        // The start screen's kitchen runs no station: nothing is brewed behind it.
        if (gc.currentStation == GameController.Station.alcoholCheck && _station is null) return;
        if (_station != gc.currentStation)
        {
            if (_station is { } was) _stages.Add((was, Time.Time - _stationSince));
            _station = gc.currentStation;
            _stationSince = Time.Time;
        }
        float dt = Time.FrameTime;
        switch (gc.currentStation)
        {
            case GameController.Station.sanitation: WatchSanitation(gc.sanitizationStation); break;
            case GameController.Station.bottleing: WatchBottle(gc.bottleingStation); break;
            case GameController.Station.pourDrink: WatchGlass(gc.pouringStation, dt); break;
        }
        // The stove runs on its own flag, and the sack may close while the bag is still flying.
        if (!_sackClosed) WatchSack(gc.maltPreperationStation);
        WatchStove(gc, dt);
    }

    /// <summary>Makes the report (once), fills the card and writes the journal.</summary>
    public BrewReport Finish()
    {
        if (Report is not null) return Report;
        if (_station is { } was) _stages.Add((was, Time.Time - _stationSince));
        var report = BrewReport.From(Measures() with { StageSeconds = _stages.ToArray() }, _beer);
        Report = report;
        if (journal is not null)
        {
            var best = journal.Best;
            // The first brew has nothing to beat: "New best!" over a one-star first try reads as mockery.
            IsNewBest = best is not null && report.Rating > best.Rating;
            journal.Add(BrewEntry.Of(report, clock()));
        }
        if (card.IsLive()) card.Show(report, IsNewBest && journal is not null);
        return report;
    }

    // ---- sanitation ---------------------------------------------------------------------------

    private sealed class Spell
    {
        public float LastHit = float.NegativeInfinity;
        public int Spells;
        public bool Done;
    }

    private void WatchSanitation(SanitizationStation? ss)
    {
        if (!ss.IsLive()) return;
        _sanitised = true;
        if (ss.currentStep == SanitizationStation.Step.soaping)
            Count(ss.soapFX, _soapSpells, o => o.isSoaped, ref _soapHits, ref _soapMisses);
        else if (ss.currentStep == SanitizationStation.Step.rinsing)
            Count(ss.waterFX, _waterSpells, o => o.isClean, ref _waterHits, ref _waterMisses);
    }

    // The emitter's hits of its last update: on a piece of equipment, or anywhere else. A piece done in
    // a later spell than its first was not done on the first pass.
    private void Count(ParticleEmitter? fx, Dictionary<SanitizedObject, Spell> spells, Func<SanitizedObject, bool> done, ref int hits, ref int misses)
    {
        if (!fx.IsLive()) return;
        float now = Time.Time;
        foreach (var e in fx.CollisionEvents)
        {
            var piece = e.Collider.IsLive() ? e.Collider.Object.FindInAncestors<SanitizedObject>() : null;
            if (piece is null) { misses++; continue; }
            hits++;
            if (!spells.TryGetValue(piece, out var spell)) spells[piece] = spell = new Spell();
            if (now - spell.LastHit > SpellGapSeconds) spell.Spells++;
            spell.LastHit = now;
        }
        foreach (var (piece, spell) in spells)
        {
            if (spell.Done || !piece.IsLive() || !done(piece)) continue;
            spell.Done = true;
            if (spell.Spells > 1) _firstPass = false;
        }
    }

    // ---- malt ---------------------------------------------------------------------------------

    private void WatchSack(MaltPreperationStation? malt)
    {
        if (!malt.IsLive()) return;
        if (malt.sackClosed.IsLive() && malt.sackClosed.Active && !malt.sackOpen.Active)
        {
            // The grains were counted on the frame before the close: the close takes them away.
            _sackClosed = true;
            _grains = _inSack;
            SetBeerColor(Beer.ColorFromSack(_grains));
            return;
        }
        if (_gc?.currentStation != GameController.Station.prepMalt) return;
        var counts = new int[3];
        var parent = malt.maltParent;
        if (parent is not null && parent.Object.IsLive() && sack is not null)
        {
            var at = sack.Position;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var o = parent.Child(i).Object;
                if (!o.Active || o.Find<PouredGrain>() is not { poured: true } grain) continue;
                var p = o.Transform.Position - at;
                if (new Vector2(p.X, p.Z).Length() > sackRadius || p.Y < -0.05f || p.Y > sackHeight + 0.05f) continue;
                int m = grain.tower >= 0 && grain.tower < towerMalts.Length ? (int)towerMalts[grain.tower] : (int)MaltType.amber;
                counts[m]++;
            }
        }
        _inSack = counts;
    }

    // ---- stove --------------------------------------------------------------------------------

    // From the first frame the heat is in the band until the slider goes away: the boil. Before it: the heat-up.
    private void WatchStove(GameController gc, float dt)
    {
        var stove = gc.stoveStation;
        var hud = gc.ingameUI;
        if (!stove.IsLive() || !hud.IsLive() || !stove.IsStoving) return;
        if (hud.cookSlider is not { } slider || !slider.IsLive() || !slider.Object.Active) return;
        float s = hud.sliderValue;
        if (!stove.HasBoiled) { if (stove.currentStep == StoveStation.Step.boil) _heatUp += dt; return; }
        if (s <= KitchenScene.CookBandMin) _below += dt;
        else if (s >= KitchenScene.CookBandMax) _above += dt;
        else _inside += dt;
    }

    // ---- bottling and pouring -----------------------------------------------------------------

    private void WatchBottle(BottlingStation? bs)
    {
        var fill = bs.IsLive() ? bs.FindInChildren<SiphonBeer>(includeInactive: true) : null;
        if (fill is null) return;
        // The level as the siphon leaves it: it stops rising once the siphon is out.
        _bottleFill = fill.Level;
    }

    private void WatchGlass(PouringBeerStation? ps, float dt)
    {
        if (!ps.IsLive()) return;
        _glassFill = ps.fillAmount;
        _glassHead = ps.FoamAmount;
        if (ps.foamPS.IsLive() && ps.foamPS.EmissionEnabled) _overflow += dt;
    }
}
