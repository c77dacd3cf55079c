/*
 * Carries one int, which a subscriber could overwrite for later ones.
 */
namespace Tenpin.Core;

public class IntEventArgs : EventArgs
{
    public int Value;
}
