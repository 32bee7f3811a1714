namespace Rondo.Battle;

/// <summary>
/// A finite series of ticks (the katana's slices): <c>ticks</c> ticks of <see cref="Damage"/>, the last one cut
/// short so that the series never deals more than damage × ticks. The first tick falls at the first check.
/// </summary>
public sealed class DamageOverTimeData
{
    private readonly float _damageToApply;
    private readonly float _tickDelay;
    private readonly WeaponViewOrigin? _originTrackDealtDamage;
    private float _damageDealt;
    private float _elapsedTime;

    public DamageOverTimeData(float damage, float ticks, float tickDelay, WeaponViewOrigin? origin)
    {
        Damage = damage;
        _damageToApply = damage * ticks;
        _tickDelay = tickDelay;
        _elapsedTime = tickDelay;
        _originTrackDealtDamage = origin;
        Type = origin?.WeaponType.Value == WeaponType.Katana ? DamageOverTimeType.KatanaSlice : DamageOverTimeType.None;
    }

    /// <summary>The damage of one tick; lowered for the last one.</summary>
    public float Damage { get; private set; }

    public DamageOverTimeType Type { get; }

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
