/*
 * Selects which view PlayerCamera.LateUpdate builds for the current frame.
 */
namespace Curbside.Game.View;

public enum CarCameraState
{
    CCS_Exterior = 0,
    CCS_Interior = 1,
    CCS_Cutscene = 2,
}
