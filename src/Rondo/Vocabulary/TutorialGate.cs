namespace Rondo.Vocabulary;

/// <summary>
/// What features ask of the tutorial before they pop a window up by themselves: whether a tutorial module is running.
/// The tutorial's service implements it; without one nothing is held.
/// </summary>
public interface ITutorialGate
{
    bool IsTutorialModuleRunning { get; }
}
