using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// The views of one template path under one container, owned by the screen, popup or widget that lists them:
/// taken one by one and given back together. A view given back some other way, or destroyed, leaves
/// <see cref="SpawnedList"/> at once, so the pool never gives back a view that is no longer its own.
/// </summary>
public sealed class ViewPool<T> : IViewOwner where T : AbstractBaseView
{
    private readonly Transform _container;
    private readonly string _path;

    public ViewPool(Transform container, string path)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(path);
        _container = container;
        _path = path;
    }

    /// <summary>The views taken through this pool and not given back, in the order they were taken.</summary>
    public List<T> SpawnedList { get; } = new();

    /// <summary>A view under the container, or null (logged by the factory) when the template is missing.</summary>
    public T? GetView(bool isActiveDefault = true)
    {
        var view = ViewGenerator.GetOrCreateItemView<T>(_path, isActiveDefault, false);
        if (view == null)
        {
            return null;
        }

        view.SetParent(_container);
        view.Owner = this;
        SpawnedList.Add(view);
        return view;
    }

    /// <summary>Gives back one view this pool holds; nothing for any other view.</summary>
    public void ReleaseView(T? view)
    {
        if (view == null || !RemoveFromList(view))
        {
            return;
        }

        view.Owner = null;
        ViewGenerator.ReleaseItemView(view);
    }

    /// <summary>Gives back every view this pool holds, in the order they were taken.</summary>
    public void ReleaseAll()
    {
        var views = SpawnedList.ToArray();
        SpawnedList.Clear();
        foreach (var view in views)
        {
            if (!ReferenceEquals(view.Owner, this))
            {
                continue;
            }

            view.Owner = null;
            ViewGenerator.ReleaseItemView(view);
        }
    }

    void IViewOwner.Forget(AbstractBaseView view) => RemoveFromList(view);

    private bool RemoveFromList(AbstractBaseView view)
    {
        int index = SpawnedList.FindIndex(v => ReferenceEquals(v, view));
        if (index < 0)
        {
            return false;
        }

        SpawnedList.RemoveAt(index);
        return true;
    }
}
