namespace AdMediation;

/// <summary>
/// What puts a video on the screen: the host application implements it, since only it knows how to draw.
/// <see cref="Present"/> is called on the thread that called <see cref="IRewardedAd.Show"/>; the presenter
/// reports back through the <see cref="AdPresentation"/> from any thread.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Begins playing; throwing counts as a failed show.</summary>
    void Present(AdPresentation presentation);
}
