using Lanternfish.Engine;

namespace Lanternfish.Game.Ads;

/// <summary>
/// The advertising entry points, on the object tagged "AdController". The desktop build has no ad network yet:
/// each entry point only writes its name to the log.
/// </summary>
public sealed class AdController : Component
{
    /// <summary>Receiver of "InitAdProc", sent once by the start-up.</summary>
    public void InitAdProc() => Log.Info("AdController: InitAdProc");

    public void ShowMovieInterstitialAds() => Log.Info("AdController: ShowMovieInterstitialAds");
    public void ShowMovieAds() => Log.Info("AdController: ShowMovieAds");
    public void ShowMovieAdsForAnswer() => Log.Info("AdController: ShowMovieAdsForAnswer");
}
