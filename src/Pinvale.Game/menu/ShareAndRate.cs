using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Sharing a text message, rating the game and the maker's other games; on the menu controller's object. On the
/// desktop the share sheet is the clipboard: the subject and the text are copied there and a short notice says so.
/// </summary>
public sealed class ShareAndRate : Behaviour
{
    /// <summary>Shown instead of sharing when there is no connection.</summary>
    public SceneObject NetCheckingPanel = null!;
    public string subject = "Pinvale XXX";
    /// <summary>The shared text: the game's store page unless the scene says otherwise.</summary>
    public string body = "";
    /// <summary>The game's store page and the maker's page on the store (from the settings file beside the program).</summary>
    public string storePageUrl = "", developerPageUrl = "";
    /// <summary>The short notice that the text was copied, and how long it stays.</summary>
    public SceneObject sharedNotice = null!;
    public const float NoticeSeconds = 2f;
    /// <summary>The short notice that a page could not be opened (no browser on this machine), with its address.</summary>
    public SceneObject pageNotice = null!;
    public Label pageNoticeText = null!;
    public const float PageNoticeSeconds = 5f;

    Sequence? hidePageNotice;

    public void OnAndroidTextSharingClick()
    {
        if (Engine.App.Reachability == NetworkReachability.NotReachable)
        {
            NetCheckingPanel.SetActive(true);
            GetComponent<MenuScript>()!.MainMenuPanel.SetActive(false);
            return;
        }
        StartSequence(Share());
    }

    IEnumerator Share()
    {
        yield return Wait.EndOfFrame;
        Engine.Clipboard.SetText(subject + "\n" + body);
        Log.Info("The share text was copied to the clipboard.");
        sharedNotice.SetActive(true);
        yield return Wait.RealSeconds(NoticeSeconds);
        sharedNotice.SetActive(false);
    }

    public void RateUs() => OpenPage(storePageUrl);

    public void MoreGames() => OpenPage(developerPageUrl);

    /// <summary>Opens a web page in the system's browser; where none opens, a short notice says so and gives the address.</summary>
    public void OpenPage(string url)
    {
        if (Engine.App.OpenUrl(url)) return;
        pageNoticeText.Text = "No web browser could be opened here. The page is at " + url;
        pageNotice.SetActive(true);
        StopSequence(hidePageNotice);
        hidePageNotice = StartSequence(HidePageNotice());
    }

    IEnumerator HidePageNotice()
    {
        yield return Wait.RealSeconds(PageNoticeSeconds);
        pageNotice.SetActive(false);
    }
}
