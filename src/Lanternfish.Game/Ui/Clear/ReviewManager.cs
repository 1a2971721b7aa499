using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>The scene's review service. A desktop has no in-app review: the request does nothing.</summary>
public sealed class ReviewManager : SceneSingleton<ReviewManager>
{
    public const string DefaultStorePageUrl = "https://lanternfish.example/review";

    public int _iosID;
    public string _androidID = "";
    /// <summary>The page the clear panel's review button opens in the browser.</summary>
    public string m_StorePageUrl = DefaultStorePageUrl;
    private readonly bool _canReviewInApp = false;

    public bool CanReviewInApp => _canReviewInApp;
    public string StorePageUrl => m_StorePageUrl;

    /// <summary>Times asked, for tests; the request itself has no effect.</summary>
    internal int RequestCount { get; private set; }

    public void RequestReview() => RequestCount++;
}
