
namespace Tenpin.Core;

/// <summary>Holds which stage the application is in. Only the scene loader writes it.</summary>
public class GameStateManager : Component
{
    public enum GAME_STATE
    {
        LOAD = 0,
        FE = 1,
        GAME = 2,
        GAME_SETUP = 3,
    }

    public static GameStateManager? instance => Instances<GameStateManager>.Get();

    private GAME_STATE _state;

    public GAME_STATE gameState
    {
        get => _state;
        set => _state = value;
    }

    protected override void Awake() => Instances<GameStateManager>.Set(this);

    protected override void OnDestroy()
    {
        Instances<GameStateManager>.Clear(this);
    }
}
