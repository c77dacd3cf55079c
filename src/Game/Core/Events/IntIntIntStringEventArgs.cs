/*
 * Carries three ints and a string that is null until set.
 */
namespace Tenpin.Core;

public class IntIntIntStringEventArgs : EventArgs
{
    public int ValueInt1;
    public int ValueInt2;
    public int ValueInt3;
    public string? ValueString;
}
