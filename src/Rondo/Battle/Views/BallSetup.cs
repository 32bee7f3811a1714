using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>What the ball makers set on a ball's body from its row.</summary>
public static class BallSetup
{
    /// <summary>Mass, gravity scale and linear drag; a mass that is not above 0 keeps the template's (logged).</summary>
    public static void ApplyBody(Body2D? body, float mass, float gravity, float linearDrag)
    {
        if (body == null)
        {
            return;
        }

        BattleLayers.Configure();
        if (mass > 0f && float.IsFinite(mass))
        {
            body.Mass = mass;
        }
        else
        {
            Log.Warning($"A ball's mass must be above 0 (got {mass}); the template's mass {body.Mass} is kept.");
        }

        body.GravityScale = float.IsFinite(gravity) ? gravity : 0f;
        body.LinearDrag = linearDrag;
    }
}
