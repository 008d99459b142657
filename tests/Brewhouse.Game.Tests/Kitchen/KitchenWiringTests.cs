/*
 * Builds the kitchen scene in a headless host and tests its wiring check from both sides. One
 * theory clears references through the BeforeWiringCheck hook and expects LoadScene to throw an
 * InvalidOperationException that names them; the other loads untampered kitchens and expects
 * KitchenWiring.Missing to return nothing.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

public class KitchenWiringTests
{
    public static TheoryData<string, string> LeftOut => new()
    {
        { "soap", "(SanitizationStation).soap" },
        { "hoseTarget", "(StoveStation).hoseTarget" },
        { "kitchen.Malt", "kitchen (KitchenParts).Malt" },
        { "both", "(SanitizationStation).soapFX" },
    };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void A_reference_left_out_fails_the_build_by_name(string leave, string named)
    {
        // Handed over as BeforeWiringCheck, so it runs inside LoadScene, when the stations already
        // exist and their references can be set back to null.
        void Tamper(KitchenParts k)
        {
            switch (leave)
            {
                case "soap": k.Sanitation.soap = null!; break;
                case "hoseTarget": k.Stove.hoseTarget = null!; break;
                case "kitchen.Malt": k.Malt = null!; break;
                // Two gaps in two stations: the check has to collect what is missing before it
                // throws, because the message must name soapFX as well as the stove's hose.
                case "both": k.Sanitation.soapFX = null!; k.Stove.hose = null!; break;
            }
        }

        var h = new HeadlessHost(new Runtime(0), frameTime: 1f / 60f, screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions { BeforeWiringCheck = Tamper });
        var e = Assert.Throws<InvalidOperationException>(() => h.LoadScene(KitchenScene.BuildIndex));
        Assert.Contains(named, e.Message);
        if (leave == "both") Assert.Contains("(StoveStation).hose", e.Message);
    }

    [Theory]
    [InlineData(GameController.Station.sanitation, false)]
    [InlineData(GameController.Station.bottleing, false)]
    [InlineData(GameController.Station.sanitation, true)]
    public void The_whole_kitchen_is_wired(GameController.Station start, bool startScreen)
    {
        var h = new HeadlessHost(new Runtime(0), frameTime: 1f / 60f, screenWidth: 1280, screenHeight: 720);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = start, StartScreen = startScreen });
        h.LoadScene(KitchenScene.BuildIndex);
        Assert.Empty(KitchenWiring.Missing(KitchenScene.LastBuilt!));
    }
}
