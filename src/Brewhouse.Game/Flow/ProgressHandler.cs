using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// The bar across the top of the screen: a slider that fills in equal steps and a row of icons, one
/// per stage, lit one by one. The first icon is lit from the start; each <see cref="ProgressToNextStep"/>
/// moves the bar one step on over <see cref="progressTime"/> and lights the next icon when it arrives.
/// </summary>
public sealed class ProgressHandler : Behaviour
{
    public Slider? progressBar;
    public Image? iconTemp;
    public int progressSteps = 5;
    public UiElement? iconGroup;
    public Sprite? onIcon;
    public Sprite? offIcon;
    public float progressTime;

    private readonly List<Image> progressIcons = new();
    private float progressAmount = 1f;
    private float progress;
    private int progressCount;

    // Where the last step started is headed: the next step goes one increment beyond it, so steps
    // that overlap still add up to their full length.
    private float progressTarget;

    // Only the newest step writes the bar; an older one still running would drag it back.
    private int newestStep;

    /// <summary>The bar's current value (it can pass 1 when more steps come than the bar has).</summary>
    public float Progress => progress;

    /// <summary>Index of the next icon to light.</summary>
    public int ProgressCount => progressCount;

    public IReadOnlyList<Image> ProgressIcons => progressIcons;

    private bool built;

    protected override void OnFirstFrame() => Build();

    // A step asked for before the first frame (a station that starts itself earlier in the frame)
    // builds the bar first, so that the build cannot later wipe the step out.
    private void Build()
    {
        if (built) return;
        built = true;
        int steps = progressSteps;
        if (steps < 2)
        {
            Runtime.Log.Error($"ProgressHandler: progressSteps must be at least 2 (got {steps}); using 2.");
            steps = 2;
        }

        progressIcons.Clear();
        if (iconTemp.IsLive())
        {
            var template = iconTemp.Object;
            for (int i = 0; i < steps; i++)
            {
                var clone = template.Clone(template.Transform.Position, Quaternion.Identity, iconGroup.IsLive() ? iconGroup.Transform : null);
                clone.Name = $"{template.Name} {i}";
                clone.Active = true;
                var image = clone.Find<Image>()!;
                image.Sprite = offIcon;
                progressIcons.Add(image);
            }
            if (progressIcons.Count > 0) progressIcons[0].Sprite = onIcon;
        }

        progressCount = 1;
        progress = 0f;
        progressTarget = 0f;
        progressAmount = 1f / (steps - 1f);
        if (iconTemp.IsLive()) iconTemp.Object.Active = false;
        if (progressBar.IsLive()) progressBar.Value = progress;
    }

    public void ProgressToNextStep()
    {
        Build();
        GameEvents.RaiseProgress(Runtime);
        float from = progress;
        float to = progressTarget + progressAmount;
        progressTarget = to;
        int step = ++newestStep;

        void Write(float p)
        {
            if (!this.IsLive() || step != newestStep) return;
            progress = from + (to - from) * p;
            if (progressBar.IsLive()) progressBar.Value = progress;
        }

        void LightNextIcon()
        {
            if (!this.IsLive()) return;
            // Steps beyond the last icon still move the bar on; there is simply no icon left to light.
            if (progressCount >= 0 && progressCount < progressIcons.Count && progressIcons[progressCount].IsLive())
                progressIcons[progressCount].Sprite = onIcon;
            progressCount++;
        }

        if (progressTime <= 0f)
        {
            Write(1f);
            LightNextIcon();
            return;
        }
        RoutineHelper.Lerp(progressTime, Write, LightNextIcon);
    }
}
