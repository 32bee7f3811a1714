namespace Rondo.Battle;

/// <summary>
/// A finite series of ticks (the katana's slices): <c>ticks</c> ticks of <see cref="Damage"/>, the last one cut
/// short so that the series never deals more than damage × ticks. The first tick falls at the first check.
/// </summary>
public sealed class DamageOverTimeData
{
    // Series handed out by Rent come back once their last tick has fallen and their receiver dropped them; a
    // strike then reuses one instead of making a new series. Series made with the constructor are never taken back.
    private static readonly Stack<DamageOverTimeData> Spare = new();

    private float _damageToApply;
    private float _tickDelay;
    private WeaponViewOrigin? _originTrackDealtDamage;
    private float _damageDealt;
    private float _elapsedTime;
    private bool _rented;

    public DamageOverTimeData(float damage, float ticks, float tickDelay, WeaponViewOrigin? origin) =>
        Start(damage, ticks, tickDelay, origin);

    /// <summary>The damage of one tick; lowered for the last one.</summary>
    public float Damage { get; private set; }

    public DamageOverTimeType Type { get; private set; }

    /// <summary>A series as the constructor makes it, reusing a finished one given back through <see cref="Return"/>.</summary>
    internal static DamageOverTimeData Rent(float damage, float ticks, float tickDelay, WeaponViewOrigin? origin)
    {
        if (!Spare.TryPop(out var data))
        {
            return new DamageOverTimeData(damage, ticks, tickDelay, origin) { _rented = true };
        }

        data.Start(damage, ticks, tickDelay, origin);
        data._rented = true;
        return data;
    }

    /// <summary>Takes back a rented series its receiver has dropped; any other series is left alone.</summary>
    internal static void Return(DamageOverTimeData data)
    {
        if (!data._rented)
        {
            return;
        }

        data._rented = false;
        data._originTrackDealtDamage = null;
        Spare.Push(data);
    }

    public bool IsCompleted => _damageDealt >= _damageToApply;

    /// <summary>Advances the series; true when a tick falls now (its damage is <see cref="Damage"/>, already credited to the source weapon).</summary>
    public bool TryApplyDamage(float deltaTime)
    {
        if (IsCompleted)
        {
            return false;
        }

        _elapsedTime += deltaTime;
        if (_elapsedTime < _tickDelay)
        {
            return false;
        }

        _elapsedTime = 0f;
        if (_damageDealt + Damage > _damageToApply)
        {
            Damage = _damageToApply - _damageDealt;
        }

        _originTrackDealtDamage?.AddDealtDamage(Damage);
        _damageDealt += Damage;
        return true;
    }

    private void Start(float damage, float ticks, float tickDelay, WeaponViewOrigin? origin)
    {
        Damage = damage;
        _damageToApply = damage * ticks;
        _tickDelay = tickDelay;
        _elapsedTime = tickDelay;
        _damageDealt = 0f;
        _originTrackDealtDamage = origin;
        Type = origin?.WeaponType.Value == WeaponType.Katana ? DamageOverTimeType.KatanaSlice : DamageOverTimeType.None;
    }
}

/// <summary>An endless series of poison ticks; the first falls one delay after the hit.</summary>
public sealed class PoisonDamageData
{
    private readonly float _tickDelay;
    private readonly WeaponViewOrigin? _originTrackDealtDamage;
    private float _elapsedTime;

    public PoisonDamageData(float damage, float tickDelay, WeaponViewOrigin? origin)
    {
        PoisonDamage = damage;
        _tickDelay = tickDelay;
        _originTrackDealtDamage = origin;
    }

    public float PoisonDamage { get; }

    /// <summary>Advances the series; true when a tick falls now (credited to the source weapon).</summary>
    public bool TryApplyPoison(float deltaTime)
    {
        _elapsedTime += deltaTime;
        if (_elapsedTime < _tickDelay)
        {
            return false;
        }

        _elapsedTime = 0f;
        _originTrackDealtDamage?.AddDealtDamage(PoisonDamage);
        return true;
    }
}
