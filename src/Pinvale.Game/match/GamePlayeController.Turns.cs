using Pinvale.Engine;

namespace Pinvale.Game;

// The small operations that move a match forward: next ball, re-rack, score-board panels, names.
public sealed partial class GamePlayeController
{
    /// <summary>
    /// Places the next ball on the lane in play, or, when the lane's final frame is complete, counts that frame
    /// instead: the second lane hands over to the main lane's last frame, the main lane ends the match.
    /// The caller guarantees at most one call per ball.
    /// </summary>
    public void ballReset()
    {
        if (GlobalGameHandler.OneVsOne)
        {
            if (!GlobalGameHandler.isFrameUpDateInstentlyOvO)
            {
                CloneAtMarker(ballOnevsOn, ballspawnOnevsOn);
                return;
            }
            GlobalGameHandler.OneVsOne = false;
            GlobalGameHandler.BallFramesOneVsOne++;
        }
        else if (!GlobalGameHandler.hundradPins && GlobalGameHandler.isFrameUpDateInstently)
        {
            // The per-frame check sees the count above 3 and runs the stage end.
            GlobalGameHandler.BallFrames++;
            return;
        }

        if (GlobalGameHandler.hundradPins)
        {
            CloneAtMarker(HundrdPinBall, HundrdPinBallPos.Transform);
            return;
        }
        CloneAtMarker(ball, ballspawn);
    }

    void CloneAtMarker(SceneObject template, Transform marker) => Clone(template, marker.Position, marker.Rotation);

    /// <summary>Racks the pins again half a second from now and announces the next turn, unless the match is ending.</summary>
    public void pinRest()
    {
        if (!GlobalGameHandler.OneVsOne && !GlobalGameHandler.hundradPins && GlobalGameHandler.isFrameUpDateInstently) return;
        GlobalGameHandler.issmily = true;
        if (GlobalGameHandler.isOvO)
        {
            bool second = GlobalGameHandler.OneVsOne;
            SetReflectionEnabled(MirrorReflect1, !second);
            SetReflectionEnabled(MirrorReflect2, second);
        }
        // The lane of the new rack is decided by OneVsOne when the delayed call runs.
        Invoke(nameof(ResetPins), 0.5f);
        textShowCor();
    }

    /// <summary>Drops the score board into view.</summary>
    public void scoreboraddrop()
    {
        Hide(scoreboardDrop);
        Show(scoreboardup);
        scoreboardPanel.GetComponent<Animator>()?.SetBool("sdrop", true);
    }

    /// <summary>Raises the score board out of view.</summary>
    public void scoreboradup()
    {
        Show(scoreboardDrop);
        Hide(scoreboardup);
        scoreboardPanel.GetComponent<Animator>()?.SetBool("sdrop", false);
    }

    static readonly Color TabGreen = Scenes.OverlayStyle.TabGreen;

    /// <summary>Shows the main lane's score page; its tab turns white and disabled, the other green and pressable.</summary>
    public void OnPlayer1CLick()
    {
        Show(player1PAnel);
        Hide(player2PAnel);
        TintTab(player2buton, TabGreen);
        TintTab(player1buton, Color.White);
        SetInteractable(player1buton, false);
        SetInteractable(player2buton, true);
    }

    /// <summary>Shows the second lane's score page.</summary>
    public void OnPlayer2CLick()
    {
        Show(player2PAnel);
        Hide(player1PAnel);
        TintTab(player1buton, TabGreen);
        TintTab(player2buton, Color.White);
        SetInteractable(player1buton, true);
        SetInteractable(player2buton, false);
    }

    static void TintTab(Button b, Color c)
    {
        var image = b.TargetGraphic ?? b.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = c;
    }

    /// <summary>Shows the two players' names, or the defaults for names left empty.</summary>
    public void GetPlayername()
    {
        var prefs = Engine.Prefs;
        SetText(Player1txt, OrDefault(prefs.GetString(SavedKeys.Player1), SavedKeys.DefaultPlayer1));
        SetText(Player2txt, OrDefault(prefs.GetString(SavedKeys.Player2), SavedKeys.DefaultPlayer2));
    }

    /// <summary>Sets the score board up for the mode: the second page and both tabs only in a two-player match.</summary>
    public void ScoreBoardShow()
    {
        bool v = GlobalGameHandler.OneVsOne;
        player2PAnel.SetActive(v);
        SetInteractable(player1buton, v);
        player2buton.SceneObject.SetActive(v);
    }

    /// <summary>Shows the effect child of the lane's delivery camera.</summary>
    public void camchildon()
    {
        var cam = GlobalGameHandler.OneVsOne ? AnimCamOneVsOne : AnimCam;
        if (cam.Transform.ChildCount > 0) cam.Transform.GetChild(0).SceneObject.SetActive(true);
    }
}
