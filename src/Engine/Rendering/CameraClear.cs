/*
 * Clear modes that a camera hands to its CameraPass when the pass begins.
 */
namespace Engine.Rendering;

public enum CameraClear
{
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
