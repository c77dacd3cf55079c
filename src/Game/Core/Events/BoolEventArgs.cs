namespace Tenpin.Core;

// Payloads of the game's multicast events. A raiser may reuse one record and refill it, so a
// subscriber copies what it needs during the call and never keeps the record.

/// <summary>An event payload of the shared set; no event of the game carries it yet.</summary>
public class BoolEventArgs : EventArgs
{
    public bool Value;
}
