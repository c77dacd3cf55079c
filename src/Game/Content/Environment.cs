namespace Tenpin;

/// <summary>The root behaviour of an alley scene; the loaded alley's root is the single instance.</summary>
public partial class Environment : Component
{
    public enum THEME
    {
        NONE = -1,
        STANDARD = 0,
        PIRATE = 1,
        CANDY = 2,
        STANDARD_COSMIC = 3,
        STANDARD_CHAMPIONS = 4,
        TOTAL = 5,
    }
}
