using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Button-bound setters: three fixed amounts for a label, and a switch that shows an object.</summary>
public sealed class TextScript : Behaviour
{
    public Label btntext = null!;
    public SceneObject btn = null!;

    public void Single() => btntext.Text = "200";
    public void Double() => btntext.Text = "300";
    public void Triple() => btntext.Text = "500";
    public void Btn_On() => btn.SetActive(true);
}
