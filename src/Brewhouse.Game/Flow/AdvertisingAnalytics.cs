using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// The advertising and analytics layer. The game needs only its one set-up call; this build shows no
/// adverts and sends nothing anywhere: set-up is recorded in the log and that is all.
/// </summary>
public static class AdvertisingAnalytics
{
    public const string SetUpLogText = "Advertising and analytics set up (offline build: no adverts, nothing sent)";

    public static void SetUp() => Runtime.Current?.Log.Info(SetUpLogText);
}
