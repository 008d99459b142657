// The line under the picture at the malt station. Nothing else on screen says that a tower is
// picked by a tap, that the malt only comes once the lever is pulled a good way down (a third of the
// screen's height of drag), or that letting go ends the pour and a tap then ties the sack.
namespace Brewhouse.Game.Stations.Malt;

public static partial class MaltScene
{
    public const string MaltPickHint = "Tap a malt tower to pick it";
    public const string MaltPullHint = "Drag down to pull the lever";
    public const string MaltFurtherHint = "Further down to pour the malt";
    public const string MaltEnoughHint = "Let go when the sack has enough";
    /// <summary>Once the tower has given all its malt: nothing more comes however long the lever is held.</summary>
    public const string MaltAllPouredHint = "That's all the malt: let go";
    public const string MaltCloseHint = "Tap the sack to close it";

    /// <summary>What to say at the malt station now, from what the towers, the lever and the sack show.</summary>
    public static string? MaltHint(KitchenParts k)
    {
        var s = k.Malt;
        if (k.Controller.currentStation != GameController.Station.prepMalt) return null;
        switch (s.CurrentStep)
        {
            case MaltPreperationStation.Step.pickMalt:
                return s.SelectedTower is null ? MaltPickHint : null;
            case MaltPreperationStation.Step.dispenseMalt:
                // Let go: the tower glides back and the sack's tap is a moment away.
                if (s.SelectedTower is { isSelected: false }) return null;
                if (s.DroppedCount > 0) return s.DroppedCount < s.maltCount ? MaltEnoughHint : MaltAllPouredHint;
                // A lever pulled less than a third of the way drops nothing yet.
                return s.AnimState > 0.05f ? MaltFurtherHint : MaltPullHint;
            default:
                return s.sackOpen.Active ? MaltCloseHint : null;
        }
    }

    private static void BuildMaltHint(KitchenParts k)
    {
        if (k.Controller is null) return;
        k.MaltHintLine = KitchenScene.BuildHintLine(k, "Malt Hint", () => MaltHint(k));
    }
}
