namespace Zarnik.Ads;

/// <summary>
/// The ad settings of this build, in one place: the primary network's three ad units, the secondary
/// network's game id and the test device. They are identifiers, not secrets; none of them is written to
/// the log by the game.
/// </summary>
public static class AdsBuildSettings
{
    /// <summary>The ad unit of both banners.</summary>
    public const string BannerId = "zrk-unit-banner-58214";

    public const string InterstitialId = "zrk-unit-interstitial-58215";

    public const string RewardedId = "zrk-unit-rewarded-58216";

    /// <summary>The secondary network's id for this game: seven decimal digits.</summary>
    public const string VideoGameId = "4827153";

    /// <summary>The development phone that gets test ads from the primary network.</summary>
    public const string TestDeviceId = "9F3C2A7E51B04D8C6A1E0F7B2D4C8E93";

    /// <summary>Stands for every emulator in the primary network's test-device list.</summary>
    public const string SimulatorDevice = "SIMULATOR";
}
