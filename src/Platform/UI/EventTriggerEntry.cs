using Platform.Core;

namespace Platform.UI;

/// <summary>One pointer event of an event trigger and what it calls.</summary>
[Serializable]
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId;
    public AuthoredEvent<PointerEventData> Callback = new();
}
