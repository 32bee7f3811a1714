using System.Numerics;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>Null-safe shortcuts on scene objects; a destroyed object counts as missing.</summary>
public static class EngineExtensions
{
    /// <summary>Sets the object's own active flag only when it differs, so nothing runs when nothing changes.</summary>
    public static void SetActiveSafe(this SceneObject? sceneObject, bool active)
    {
        if (sceneObject == null || sceneObject.ActiveSelf == active)
        {
            return;
        }

        sceneObject.SetActive(active);
    }

    public static void SetActiveSafe(this Component? component, bool active)
    {
        if (component == null)
        {
            return;
        }

        component.SceneObject.SetActiveSafe(active);
    }

    /// <summary>Switches the object off (when it is active in the hierarchy) and on again, so its enable callbacks run again.</summary>
    public static void ReactivateSafe(this SceneObject? sceneObject)
    {
        if (sceneObject == null)
        {
            return;
        }

        if (sceneObject.ActiveInHierarchy)
        {
            sceneObject.SetActive(false);
        }

        sceneObject.SetActive(true);
    }

    /// <summary>Puts the transform under <paramref name="parent"/> at local position zero, no rotation and scale one.</summary>
    public static void SetParentAndReset(this Transform transform, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SetParent(parent, false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = 0f;
        transform.LocalScale = Vector3.One;
    }
}

public static class FloatExtensions
{
    /// <summary>The smaller of the value and <paramref name="maximum"/>.</summary>
    public static float ClampTop(this float value, float maximum) => value > maximum ? maximum : value;

    /// <summary>0 when the value is closer to 0 than <paramref name="epsilon"/>.</summary>
    public static float CleanFloat(this float value, float epsilon) => MathF.Abs(value) < epsilon ? 0f : value;
}

public static class MiscExtensions
{
    public static Color SetAlpha(this Color color, float alpha) => color with { A = alpha };
}
