using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Sets the intro camera up when the gameplay scene starts: only the intro camera of the lane that throws first
/// is on, and the long opening flight is due. The hundred-pins stage keeps its own cameras.
/// </summary>
public sealed class AnimCamon : Behaviour
{
    public GamePlayeController? gpc;

    protected override void OnCreate()
    {
        gpc = GamePlayeController.InScene(Engine);
        if (!GlobalGameHandler.OneVsOne && GlobalGameHandler.hundradPins)
        {
            GlobalGameHandler.Animcam2 = true;
            return;
        }
        if (gpc != null)
        {
            gpc.Cam1.SetActive(false);
            gpc.Cam2.SetActive(false);
            gpc.cam1OneVsOne.SetActive(false);
            gpc.cam2OneVsOne.SetActive(false);
            gpc.AnimCamOneVsOne.SetActive(GlobalGameHandler.OneVsOne);
            gpc.AnimCam.SetActive(!GlobalGameHandler.OneVsOne);
        }
        GlobalGameHandler.Animcam2 = true;
    }
}
