using Rondo.Core;

namespace Rondo.Persistence.Settings;

/// <summary>A custom bundle view id to its view template, stored as the two arrays of a serializable dictionary.</summary>
public sealed class CustomBundleViewContainerDictionary : SerializableDictionary<string, string>
{
}
