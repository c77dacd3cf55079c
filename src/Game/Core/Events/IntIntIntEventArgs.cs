/*
 * Carries three ints; when refilled, a field left unset keeps its old value.
 */
namespace Tenpin.Core;

public class IntIntIntEventArgs : EventArgs
{
    public int Value1;
    public int Value2;
    public int Value3;
}
