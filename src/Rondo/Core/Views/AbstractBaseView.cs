using System.Numerics;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// Base of every pooled scene object (balls, weapons, projectiles, effects, drops, HUD widgets, list rows). Views
/// are taken from and given back to <see cref="ViewGenerator"/>, never made or destroyed by their users. A view
/// carries its bus subscriptions: those taken with unsubscribe-on-disable end at <see cref="SwitchOff"/> (every
/// give-back and every <see cref="SetViewActive"/>(false)); all end when its scene object is destroyed.
/// Subclasses that override OnDestroy call the base.
/// </summary>
public abstract class AbstractBaseView : Component, IView
{
    private static int _index;

    private readonly List<SubscriptionToken> _unsubsOnDisable = new();
    private readonly List<SubscriptionToken> _unsubsOnDestroy = new();
    private string _poolName = string.Empty;

    protected AbstractBaseView()
    {
        // Every view object gets its own number (templates and clones alike); numbers are never reused.
        Index = _index++;
    }

    public bool IsActive { get; set; }

    public int Index { get; }

    /// <summary>The template path the factory made the view from.</summary>
    internal string? TemplatePath { get; set; }

    /// <summary>The <see cref="ViewPool{T}"/> that took the view, while it holds it.</summary>
    internal IViewOwner? Owner { get; set; }

    public virtual Vector3 WorldPosition => Transform.Position;

    /// <summary>Writing it renames the scene object too.</summary>
    public virtual string PoolName
    {
        get => _poolName;
        set
        {
            SceneObject.Name = value;
            _poolName = value;
        }
    }

    /// <summary>Takes the view's data; empty in the base.</summary>
    public virtual void Initialize(object? data)
    {
    }

    public virtual void SetPosition(Vector3 position) => Transform.Position = position;

    /// <summary>Places the view at (x, y) on the plane, with the fixed depth 0.1.</summary>
    public virtual void SetPosition(Vector2 position) => Transform.Position = new Vector3(position.X, position.Y, 0.1f);

    public virtual void SetLocalPosition(Vector3 position) => Transform.LocalPosition = position;

    public virtual void SetEulerAngles(Vector3 eulerAngles) => Transform.LocalEulerAngles = eulerAngles;

    /// <summary>Sets the world rotation (degrees).</summary>
    public virtual void SetRotation(float rotation) => Transform.Rotation = rotation;

    /// <summary>Re-parents the view, keeping its world placement.</summary>
    public virtual void SetParent(Transform? parent) => Transform.SetParent(parent, true);

    /// <summary>Runs when the view is shown through <see cref="SetViewActive"/>; empty in the base.</summary>
    public virtual void SwitchOn()
    {
    }

    /// <summary>Runs when the view is hidden through <see cref="SetViewActive"/>: ends its unsubscribe-on-disable subscriptions. Overrides call the base.</summary>
    public virtual void SwitchOff()
    {
        if (_unsubsOnDisable.Count == 0)
        {
            return;
        }

        var tokens = _unsubsOnDisable.ToArray();
        _unsubsOnDisable.Clear();
        ServiceEventBus.Unsubscribe(tokens);
        ViewEventBus.Unsubscribe(tokens);
    }

    /// <summary>Runs when the factory takes the view back; empty in the base.</summary>
    public virtual void OnReleased()
    {
    }

    /// <summary>Shows or hides the scene object, then runs <see cref="SwitchOn"/> or <see cref="SwitchOff"/>.</summary>
    public void SetViewActive(bool isActive)
    {
        SceneObject.SetActive(isActive);
        if (isActive)
        {
            SwitchOn();
        }
        else
        {
            SwitchOff();
        }
    }

    /// <summary>Subscribes on the service bus; with <paramref name="unsubOnDisable"/> the subscription ends at the next <see cref="SwitchOff"/>.</summary>
    public SubscriptionToken? Subscribe<T>(Action<T>? handler, bool unsubOnDisable) where T : EventBase
    {
        if (handler == null)
        {
            return null;
        }

        return Record(ServiceEventBus.Subscribe(handler), unsubOnDisable);
    }

    /// <summary>Subscribes on the view bus; with <paramref name="unsubOnDisable"/> the subscription ends at the next <see cref="SwitchOff"/>.</summary>
    public SubscriptionToken? SubscribeOnView<T>(Action<T>? handler, bool unsubOnDisable) where T : EventBase
    {
        if (handler == null)
        {
            return null;
        }

        return Record(ViewEventBus.Subscribe(handler), unsubOnDisable);
    }

    protected override void OnDestroy()
    {
        var tokens = _unsubsOnDestroy.ToArray();
        _unsubsOnDestroy.Clear();
        _unsubsOnDisable.Clear();
        ServiceEventBus.Unsubscribe(tokens);
        ViewEventBus.Unsubscribe(tokens);
        ViewGenerator.DestroyAndRemoveFromPool(this);
    }

    private SubscriptionToken? Record(SubscriptionToken? token, bool unsubOnDisable)
    {
        if (token == null)
        {
            return null;
        }

        if (unsubOnDisable)
        {
            _unsubsOnDisable.Add(token);
        }

        _unsubsOnDestroy.Add(token);
        return token;
    }
}

/// <summary>
/// Base of pooled UI views. Re-parenting keeps the world placement, then puts the view at depth 0 in its parent with
/// scale one, as list rows and widgets expect.
/// </summary>
public abstract class AbstractBaseViewUI : AbstractBaseView
{
    public override void SetParent(Transform? parent)
    {
        base.SetParent(parent);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Z = 0f };
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>A pooled view for templates that need no code of their own.</summary>
public sealed class GenericView : AbstractBaseView
{
}

/// <summary>A pooled UI view for templates that need no code of their own.</summary>
public sealed class GenericUIView : AbstractBaseViewUI
{
}
