using System.Globalization;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// The factory of pooled views: loads each template once, keeps the views given back in one line per template
/// path, hands out a waiting view before it makes a new clone, and registers every handed-out view by its number.
/// A view is named after its template's file name, "#" and its number.
/// </summary>
public static class ViewGenerator
{
    private static readonly EngineScoped<Tables> Scoped = new(static () => new Tables());

    private static Tables S => Scoped.Value;

    /// <summary>Every template asked for, by path; null for a path that has no template.</summary>
    public static IReadOnlyDictionary<string, AbstractBaseView?> LoadedItemsDict => S.Loaded;

    /// <summary>The handed-out views by number.</summary>
    public static IReadOnlyDictionary<int, IView> ActiveViews => S.Active;

    /// <summary>The file-name part of a template path: "Prefabs/UI/HeroHudWidget" gives "HeroHudWidget".</summary>
    /// <summary>Whether the view (and its object) already carries the name "id#index" of its template and index.</summary>
    private static bool HasPoolName(AbstractBaseView view, string path)
    {
        string? name = view.PoolName;
        if (name == null || !string.Equals(view.SceneObject.Name, name, StringComparison.Ordinal))
        {
            return false;
        }

        int slash = path.LastIndexOf('/');
        var id = path.AsSpan(slash + 1);
        Span<char> index = stackalloc char[12];
        if (!view.Index.TryFormat(index, out int written, default, CultureInfo.InvariantCulture))
        {
            return false;
        }

        var text = name.AsSpan();
        return text.Length == id.Length + 1 + written
            && text.StartsWith(id, StringComparison.Ordinal)
            && text[id.Length] == '#'
            && text[(id.Length + 1)..].SequenceEqual(index[..written]);
    }

    public static string TemplateId(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// Hands out a view of the template at <paramref name="path"/>: the one that has waited longest, or a new clone
    /// when none waits or <paramref name="forceCreate"/>. It is shown (and switched on) when
    /// <paramref name="isActiveDefault"/>, else hidden (and switched off). Null, with a log line, when the template is missing.
    /// </summary>
    public static T? GetOrCreateItemView<T>(string path, bool isActiveDefault = true, bool forceCreate = false) where T : AbstractBaseView
    {
        ArgumentNullException.ThrowIfNull(path);
        var tables = S;
        T? view = forceCreate ? null : tables.Waiting.GetViewByName<T>(path);
        if (view == null)
        {
            if (!tables.Loaded.TryGetValue(path, out var template))
            {
                template = Runtime.Templates.Exists(path) ? Runtime.Templates.Load<AbstractBaseView>(path) : null;
                tables.Loaded[path] = template;
            }

            if (template == null)
            {
                Log.Error(TemplateId(path) + " in absence");
                return null;
            }

            if (template is not T)
            {
                throw new InvalidCastException($"The template '{path}' holds a {template.GetType().Name}, not a {typeof(T).Name}.");
            }

            var clone = Runtime.Templates.Instantiate(template.SceneObject)
                        ?? throw new InvalidOperationException($"The template '{path}' could not be copied.");
            view = (T)clone.GetComponent<AbstractBaseView>()!;
            view.TemplatePath = path;
        }

        // A view taken from the pool again keeps the name it had, without building it anew.
        if (!HasPoolName(view, path))
        {
            view.PoolName = string.Format(CultureInfo.InvariantCulture, "{0}#{1}", TemplateId(path), view.Index);
        }

        view.Owner = null;
        view.SetViewActive(isActiveDefault);
        tables.Active[view.Index] = view;
        view.IsActive = true;
        return view;
    }

    /// <summary>
    /// Takes a handed-out view back: it goes to the root of its scene, waits in its template's line, gets
    /// <see cref="AbstractBaseView.OnReleased"/> and is hidden (switched off). A view not handed out is left alone.
    /// </summary>
    public static void ReleaseItemView<T>(T? view) where T : AbstractBaseView
    {
        if (view == null || !view.IsActive)
        {
            return;
        }

        view.IsActive = false;
        ForgetOwner(view);
        view.SetParent(null);
        ReleaseItem(view);
        view.OnReleased();
        view.SetViewActive(false);
    }

    /// <summary>Puts the view in its template's line and takes it off the handed-out table.</summary>
    public static void ReleaseItem<T>(T view) where T : AbstractBaseView
    {
        ArgumentNullException.ThrowIfNull(view);
        var tables = S;
        tables.Waiting.AddViewByName(view.TemplatePath ?? TemplateIdOf(view), view);
        RemoveActive(tables, view);
    }

    /// <summary>Forgets a view whose scene object is going (it is in no line afterwards) and destroys that object.</summary>
    public static void DestroyAndRemoveFromPool<T>(T view) where T : AbstractBaseView
    {
        ArgumentNullException.ThrowIfNull(view);
        var tables = S;
        tables.Waiting.RemoveFromPool(view.TemplatePath ?? TemplateIdOf(view), view);
        RemoveActive(tables, view);
        ForgetOwner(view);
        view.IsActive = false;
        SceneObject.Destroy(view.SceneObject);
    }

    /// <summary>The oldest waiting view of a template path, or null.</summary>
    public static T? GetFromPool<T>(string path) where T : AbstractBaseView => S.Waiting.GetViewByName<T>(path);

    public static T? GetFromItemPool<T>(string path) where T : AbstractBaseView => GetFromPool<T>(path);

    /// <summary>How many views of a template path wait to be handed out.</summary>
    public static int CountWaiting(string path) => S.Waiting.CountWaiting(path);

    private static string TemplateIdOf(AbstractBaseView view)
    {
        string name = view.PoolName;
        int hash = name.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? name : name[..hash];
    }

    private static void RemoveActive(Tables tables, AbstractBaseView view)
    {
        if (tables.Active.TryGetValue(view.Index, out var registered) && ReferenceEquals(registered, view))
        {
            tables.Active.Remove(view.Index);
        }
    }

    private static void ForgetOwner(AbstractBaseView view)
    {
        var owner = view.Owner;
        view.Owner = null;
        owner?.Forget(view);
    }

    private sealed class Tables
    {
        public readonly Dictionary<string, AbstractBaseView?> Loaded = new(StringComparer.Ordinal);
        public readonly Dictionary<int, IView> Active = new();
        public readonly UnitPool Waiting = new();
    }
}
