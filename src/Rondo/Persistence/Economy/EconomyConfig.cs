namespace Rondo.Persistence.Economy;

/// <summary>
/// Base of the five economy documents. A document is plain data: its public fields are read under their own
/// names, and a member missing from the JSON keeps the default its class gives it.
/// </summary>
public abstract class EconomyConfig
{
}
