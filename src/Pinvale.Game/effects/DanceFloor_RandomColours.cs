using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// One dance-floor tile: shows one cell of the colour atlas on its texture and jumps to a newly drawn cell
/// <see cref="framesPerSecond"/> times a second (cell 0 of either axis is never drawn).
/// </summary>
public sealed class DanceFloor_RandomColours : Behaviour
{
    public int uvAnimationTileX = 8;
    public int uvAnimationTileY = 8;

    /// <summary>Colour changes per second; replaced on the first frame by the published speed.</summary>
    public float framesPerSecond = 1.0f;

    /// <summary>The scaled time after which the next change happens.</summary>
    public int currentTimeInt;

    public int randomNumX, randomNumY;

    MeshRenderer? _myRenderer;

    protected override void OnFirstFrame()
    {
        _myRenderer = GetComponent<MeshRenderer>();
        if (_myRenderer is null)
        {
            Enabled = false;
            return;
        }
        framesPerSecond = DanceFloor_ChangeSpeed.animSpeed;
    }

    protected override void OnFrame()
    {
        if (_myRenderer is null) return;
        float t = (float)Time.Now * framesPerSecond;
        if (t > currentTimeInt)
        {
            currentTimeInt = (int)t + 1;
            randomNumX = GameRandom.Looks.Next(1, uvAnimationTileX);
            randomNumY = GameRandom.Looks.Next(1, uvAnimationTileY);
        }
        // The tile's own material: each tile shows its own cell. Written only when the cell or the material changed
        // (a floor has dozens of tiles and the cell changes about once a second).
        if (_myRenderer.Material is not { } m) return;
        var cell = (randomNumX, randomNumY, uvAnimationTileX, uvAnimationTileY);
        if (m == shownOn && cell == shownCell) return;
        shownOn = m;
        shownCell = cell;
        m.SetTextureOffset(Material.MainTexProperty, new Vector2(randomNumX / (float)uvAnimationTileX, randomNumY / (float)uvAnimationTileY));
        m.SetTextureScale(Material.MainTexProperty, new Vector2(1f / uvAnimationTileX, 1f / uvAnimationTileY));
    }

    Material? shownOn;
    (int, int, int, int) shownCell;
}
