/*
 * Carries one string with an event; null until set, so handlers must check.
 */
namespace Tenpin.Core;

public class StringEventArgs : EventArgs
{
    public string? Value;
}
