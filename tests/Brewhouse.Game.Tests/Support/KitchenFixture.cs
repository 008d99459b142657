using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Support;

/// <summary>The kitchen scene loaded headless in a 1280×720 screen, as a test of a station starts it.</summary>
internal static class KitchenFixture
{
    public static (HeadlessHost Host, KitchenParts Kitchen) Load(GameController.Station start = GameController.Station.sanitation, float frameTime = 1f / 60f, int seed = 0)
    {
        var h = new HeadlessHost(new Runtime(seed), frameTime: frameTime, screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = start });
        h.LoadScene(KitchenScene.BuildIndex);
        return (h, KitchenScene.LastBuilt!);
    }
}
