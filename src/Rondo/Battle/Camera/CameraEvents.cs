using Rondo.Core;

namespace Rondo.Battle;

/// <summary>View bus: shake the battle camera (the Meteor ultimate's landing).</summary>
public sealed class EventRequestShakeCamera : EventBase
{
}
