namespace Tenpin.Alleys;

/// <summary>
/// Marks a floor that mirrors the hall in real time. Our renderer draws the mirror as the material's
/// reflection colour, so this only says where a reflection is meant and whether it is on; machines
/// with little graphics memory switch it off together with the glossy shader.
/// </summary>
public class PlanarReflection : Component
{
}
