using Rondo.Battle;
using Rondo.Modes;

namespace Rondo.Flow;

/// <summary>
/// One sandbox team on the field: each ball under its own copy of a weapon template, in the order they were added,
/// and the copy of the ball that is selected.
/// </summary>
public sealed class SimulationTeam<TOrigin, TView>
    where TOrigin : CharacterViewOrigin
    where TView : GenericCharacterView<TOrigin>
{
    private readonly List<SimulationWeaponEditOrigin> _keys = new();
    private readonly List<BallCharacter<TOrigin, TView>> _balls = new();

    public SimulationTeam(CharacterType type) => Type = type;

    public CharacterType Type { get; }

    public int Count => _keys.Count;

    public IReadOnlyList<SimulationWeaponEditOrigin> Keys => _keys;

    public IReadOnlyList<BallCharacter<TOrigin, TView>> Balls => _balls;

    /// <summary>The selected ball's copy (the newest ball unless the player picked another).</summary>
    public SimulationWeaponEditOrigin? Selected { get; set; }

    public BallCharacter<TOrigin, TView>? SelectedBall => Find(Selected);

    public void Add(SimulationWeaponEditOrigin key, BallCharacter<TOrigin, TView> ball)
    {
        _keys.Add(key);
        _balls.Add(ball);
    }

    public int IndexOf(SimulationWeaponEditOrigin? key) => key == null ? -1 : _keys.IndexOf(key);

    public BallCharacter<TOrigin, TView>? Find(SimulationWeaponEditOrigin? key)
    {
        int index = IndexOf(key);
        return index < 0 ? null : _balls[index];
    }

    public void RemoveAt(int index)
    {
        _keys.RemoveAt(index);
        _balls.RemoveAt(index);
    }

    /// <summary>Destroys every ball (each once) and empties the team.</summary>
    public void DestroyAll()
    {
        for (int i = _balls.Count - 1; i >= 0; i--)
        {
            _balls[i].Destroy();
        }

        _keys.Clear();
        _balls.Clear();
        Selected = null;
    }

    /// <summary>The balls' state records in team order, for the HUD's panel.</summary>
    public List<CharacterViewOrigin> ViewOrigins()
    {
        var list = new List<CharacterViewOrigin>(_balls.Count);
        foreach (var ball in _balls)
        {
            list.Add(ball.ViewOrigin);
        }

        return list;
    }
}
