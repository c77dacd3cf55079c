/*
 * Carries one 16-bit number with an event, zero until set.
 */
namespace Tenpin.Core;

public class ShortEventArgs : EventArgs
{
    public short Value;
}
