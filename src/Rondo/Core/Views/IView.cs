using System.Numerics;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>A pooled view: handed out and given back only through <see cref="ViewGenerator"/> or a <see cref="ViewPool{T}"/>.</summary>
public interface IView
{
    /// <summary>True while the view is handed out.</summary>
    bool IsActive { get; set; }

    /// <summary>The view's number, unique in the run.</summary>
    int Index { get; }

    Transform Transform { get; }

    SceneObject SceneObject { get; }

    /// <summary>"{template id}#{Index}", also the scene object's name.</summary>
    string PoolName { get; set; }

    Vector3 WorldPosition { get; }

    void SetPosition(Vector2 position);

    void SetPosition(Vector3 position);

    void SetLocalPosition(Vector3 position);

    void SetViewActive(bool isActive);

    void SetParent(Transform? parent);

    void Initialize(object? data);

    void SetEulerAngles(Vector3 eulerAngles);

    void SetRotation(float rotation);

    void OnReleased();
}

/// <summary>Who took a view through a <see cref="ViewPool{T}"/>: told when the view is given back some other way or dies.</summary>
internal interface IViewOwner
{
    void Forget(AbstractBaseView view);
}
