using System.Numerics;

namespace Rondo.Battle;

/// <summary>
/// Places sounds as the battle camera sees them: a world position is brought onto the camera's plane along its
/// forward axis, and the listener takes the camera's rotation. Without a battle camera positions are left alone.
/// </summary>
public static class AudioCameraProjectionUtil
{
    /// <summary>The camera's forward axis (it looks along +z at the field).</summary>
    public static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>The position moved along the forward axis to the camera's depth.</summary>
    public static Vector3 Project(Vector3 position)
    {
        var camera = GameCamera.HasInstance ? GameCamera.Instance : null;
        if (camera == null)
        {
            return position;
        }

        float along = Vector3.Dot(camera.Transform.Position - position, Forward);
        return position + Forward * along;
    }

    /// <summary>The battle camera's rotation in degrees, 0 without one.</summary>
    public static float ListenerRotation() => GameCamera.HasInstance ? GameCamera.Instance?.Transform.Rotation ?? 0f : 0f;
}
