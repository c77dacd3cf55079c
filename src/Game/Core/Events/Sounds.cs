namespace Tenpin.Core;

/// <summary>
/// The sounds the lane's objects ask for: what happened, named after the sound manager's operation that
/// answers it. The value is the cue's strength where it has one (a squared speed, mostly), the extra value
/// a second figure where the operation takes one.
/// </summary>
public enum SoundCue
{
    // the ball
    BALL_DROP,
    BALL_ROLL_LANE,
    BALL_ROLL_STOP,
    BALL_ROLL_LANE_STOP,
    BALL_ENTER_GUTTER,
    BALL_ROLL_GUTTER,
    BALL_ROLL_GUTTER_STOP,
    BALL_PIT_GUTTER,
    BALL_HIT_CUSHION,
    BALL_HIT_CUSHION_GUTTER,
    BALL_HIT_BUMPER,
    BALL_HIT_COIN_KICKBACK,
    BALL_HIT_WOOD,
    BALL_HIT_SAND,
    BALL_ROLL_SAND,
    BALL_ROLL_SAND_STOP,
    BALL_HIT_STONE,
    BALL_HIT_FOUNTAIN,
    BALL_OVER_PLANK,
    BALL_WATER_SPLASH,
    BALL_CHOCOLATE_SPLASH,
    // the pins
    BALL_PIN_HIT,
    PIN_HIT,
    PIN_HIT_LANE,
    PIN_PLACEMENT,
    PIN_HIT_COIN_KICKBACK,
    PIN_HIT_FOUNTAIN,
    PIN_HIT_SAND,
    PIN_HIT_STONE,
    PIN_HIT_DEFAULT,
    PIN_CHOCOLATE_SPLASH,
    PIN_WATER_SPLASH,
    // the pin machine and the bumpers
    SWEEPER_HIT,
    SETTER_LOWER,
    SETTER_GRAB,
    SETTER_RELEASE,
    SETTER_RAISE,
    SWEEPER_LOWER,
    SWEEPER_SWEEP,
    SWEEPER_RAISE,
    BUMPERS_RAISE,
    BUMPERS_LOWER,
    // the spin control
    SPIN_CONTROL_BEGIN,
    SPIN_CONTROL_MOVE,
    SPIN_CONTROL_END,
}

/// <summary>A sound is wanted now.</summary>
public readonly record struct SoundWanted(SoundCue Cue, float Value, float Extra);

/// <summary>How the lane's objects ask for a sound: the sound manager hears it; with none loaded nothing plays.</summary>
public static class Sounds
{
    public static void Play(SoundCue cue, float value = 0f, float extra = 0f) => Messages.Send(new SoundWanted(cue, value, extra));
}
