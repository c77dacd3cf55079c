/*
 * Carries one float; within this namespace the name hides Tenpin.FloatEventArgs.
 */
namespace Tenpin.Core;

public class FloatEventArgs : EventArgs
{
    public float Value;
}
