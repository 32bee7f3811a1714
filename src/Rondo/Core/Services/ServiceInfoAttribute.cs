namespace Rondo.Core;

/// <summary>
/// Start-up settings of a service class: a disabled service is not created; services run their hooks (and so
/// their handlers of one event) by descending priority. Read from the class itself, never from a base class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class ServiceInfoAttribute : Attribute
{
    public bool Enabled { get; set; } = true;

    public int Priority { get; set; }
}
