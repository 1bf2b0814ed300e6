#pragma warning disable CS8981 // the class keeps the name the scenes and scripts know it by
using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The price trigger in front of the ball display: the ball turned into it is the presented ball
/// (<see cref="GlobalGameHandler.ball_open"/>) and its price tag pops up; turned out again, the tag goes.
/// The display's balls are tagged "Ball" and named by their number, 1 to 5.
/// </summary>
public sealed class ballprice : Behaviour
{
    /// <summary>The price tag holder of each ball, in ball order: an animator with the bool "text"; its first child is the price text.</summary>
    public Animator[] price = [];
    public MenuScript menu = null!;

    protected override void OnFirstFrame()
    {
        GlobalGameHandler.ball_open = 0;
        foreach (var tag in price) tag.SceneObject.Transform.GetChild(0).SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Present(other, true);

    protected override void OnTriggerExit(Collider other) => Present(other, false);

    void Present(Collider other, bool shown)
    {
        var ball = other.SceneObject;
        if (!ball.CompareTag("Ball")) return;
        if (!int.TryParse(ball.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1 || number > price.Length)
        {
            Log.Error($"The ball '{ball.Name}' in the price trigger is not named by its number (1 to {price.Length}).");
            return;
        }
        int i = number - 1;
        price[i].SetBool("text", shown);
        price[i].SceneObject.Transform.GetChild(0).SceneObject.SetActive(shown);
        GlobalGameHandler.ball_open = i;
    }
}
