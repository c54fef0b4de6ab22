namespace KickArena.UI;

/// <summary>A page the Back action can step back from.</summary>
public interface IBackPage
{
    /// <summary>Takes a Back press: true when something of the page was up and stepped back, false to let the press go on.</summary>
    bool Back();
}
