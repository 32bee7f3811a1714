using System.Numerics;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>Durations and curves of a fade or a move transition.</summary>
public class UIAnimFadeData
{
    public float DurationIn = 0.25f;
    public float DurationOut = 0.25f;
    public EaseCurve CurveIn = EaseCurve.EaseInOut();
    public EaseCurve CurveOut = EaseCurve.EaseInOut();
}

/// <summary>Durations and curves of a move transition.</summary>
public sealed class UIAnimMoveData : UIAnimFadeData
{
}

/// <summary>Durations, target scales and curves of a scale transition.</summary>
public sealed class UIAnimScaleData
{
    public float DurationIn = 0.25f;
    public float DurationOut = 0.25f;
    public Vector3 ScaleIn = new(1.25f, 1.25f, 1.25f);
    public Vector3 ScaleOut = Vector3.One;
    public EaseCurve CurveIn = EaseCurve.EaseInOut();
    public EaseCurve CurveOut = EaseCurve.EaseInOut();
}
