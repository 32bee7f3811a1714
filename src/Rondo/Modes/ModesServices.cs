using Rondo.Core;

namespace Rondo.Modes;

/// <summary>Finds the running services the side modes know only by an interface.</summary>
internal static class ModesServices
{
    /// <summary>The first running service of kind <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>() where T : class
    {
        foreach (var service in ServiceLocator.Services)
        {
            if (service is T match)
            {
                return match;
            }
        }

        return null;
    }
}
