/*
 * Carries two ints told apart only by their position.
 */
namespace Tenpin.Core;

public class IntIntEventArgs : EventArgs
{
    public int Value1;
    public int Value2;
}
