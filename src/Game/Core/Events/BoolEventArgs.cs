namespace Tenpin.Core;

// Payloads of the game's multicast events. A raiser may reuse one record and refill it, so a
// subscriber copies what it needs during the call and never keeps the record.

public class BoolEventArgs : EventArgs
{
    public bool Value;
}
