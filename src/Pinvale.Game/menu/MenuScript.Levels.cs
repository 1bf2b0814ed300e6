using Pinvale.Engine;

namespace Pinvale.Game;

// Level buttons, the hundred-pins gates, the two-player names, the unlock-all purchase and the three launches.
public sealed partial class MenuScript
{
    /// <summary>Progress values ("Levels") at which a hundred-pins button is offered.</summary>
    public static readonly int[] HundredPinsGates = [9, 19, 29, 39, 49];

    /// <summary>What unlocking every level costs.</summary>
    public const int UnlockAllPrice = 200000;

    /// <summary>Opens the first <paramref name="num"/> entries of <see cref="Levels"/>; a number beyond them opens them all.</summary>
    public void levellocks(int num)
    {
        int n = Math.Min(num, Levels.Length);
        for (int k = 0; k < n; k++)
        {
            var entry = Levels[k];
            var button = entry.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            var image = entry.GetComponent<Image>();
            if (image != null) image.Color = new Color(1f, 1f, 1f, 1f);
        }
    }

    /// <summary>A level button: the level number it stands for (1-based).</summary>
    public void onlevelSelbtn(int i)
    {
        Time.Scale = 1f;
        MatchLaunch.Level(i);
        StartSequence(loadingCorutine());
    }

    /// <summary>Shows the hundred-pins button of the gate the saved progress sits on, if any.</summary>
    public void hundradlevelson()
    {
        foreach (var b in hundradPinsBtn) Hide(b);
        var prefs = Engine.Prefs;
        int progress = prefs.GetInt(SavedKeys.Levels);
        int played = prefs.GetInt(SavedKeys.Hund);
        if (Array.IndexOf(HundredPinsGates, progress) < 0 || hundradPinsBtn.Length == 0) return;
        // More stages played than there are buttons shows the last one; a damaged negative count the first.
        Show(hundradPinsBtn[Math.Clamp(played, 0, hundradPinsBtn.Length - 1)]);
    }

    /// <summary>A hundred-pins button.</summary>
    public void hundradspinclick()
    {
        MatchLaunch.HundredPins();
        StartSequence(loadingCorutine());
    }

    /// <summary>The play button of the two-player names.</summary>
    public void OnOneVsOnePlay()
    {
        playerOneVsOne.Interactable = false;
        MatchLaunch.TwoPlayers(Engine.Prefs, player1.Text, player2.Text);
        Hide(OneVsOnePanel);
        StartSequence(loadingCorutine());
    }

    /// <summary>Unlocks every level for <see cref="UnlockAllPrice"/> coins; a smaller balance changes nothing.</summary>
    public void Levels_Unlock()
    {
        var prefs = Engine.Prefs;
        if (CoinBalance.Read(prefs) < UnlockAllPrice) return;
        prefs.SetInt(SavedKeys.Levels, MatchLaunch.LevelCount);
        Hide(LevelsUnlock);
        CoinBalance.TrySpend(prefs, UnlockAllPrice);
        levellocks(MatchLaunch.LevelCount);
        SetText(CoinsText, CoinBalance.Read(prefs));
    }
}
