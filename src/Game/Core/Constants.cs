/*
 * Gives fixed names to the strings and numbers that must read the same wherever they are used.
 * Nothing here holds state or needs a call order; CameraMain, for one, passes CAMERA_BALL_PICKUP
 * to PlayerPrefs for both writing and reading, so the two sides cannot drift apart. Being const,
 * each value is copied by the compiler into the code that uses it, and an assembly built against
 * an old value keeps it until rebuilt. Some texts differ from their constant's name in case,
 * wording or word order, so search for the text, not the name.
 */
namespace Tenpin.Core;

/// <summary>The game's shared vocabulary: scene, alley, tag and layer names, animator names, preference keys, numbers and log texts.</summary>
public static class Constants
{
    // platforms and currency
    public const string BUILD_TARGET = "Android";
    public const string IPHONE = "iPhone";
    public const string IPAD = "iPad";
    public const string IOS = "iOS";
    /// <summary>
    /// Same text as BUILD_TARGET, so BUILD_TARGET == ANDROID is already true at compile time and
    /// the same test against IPHONE, IPAD or IOS is false: such a branch is settled by the
    /// compiler, not by the running device.
    /// </summary>
    public const string ANDROID = "Android";
    public const string GOOGLE_PLAY = "GooglePlay";
    public const string AMAZON = "Amazon";
    public const string CURRENCY = "Gold";
    public const string GAME = "Game";

    // scenes
    public const string SCENE_BOOT = "Boot";
    public const string SCENE_BOOT_ASSETS = "BootAssets";
    public const string SCENE_FE = "FE-Lite";
    /// <summary>
    /// Equal to GAME in text but a separate constant: changing one leaves the other as it was.
    /// </summary>
    public const string SCENE_GAME = "Game";
    public const string SCENE_GAME_ASSETS = "GameAssets";
    public const string SCENE_TUTORIAL = "Tutorial";
    public const string STANDARD_SCENE_NAME = "Alley_Standard";
    public const string PIRATE_SCENE_NAME = "Alley_Theme_Pirate_Cave";
    public const string CANDY_SCENE_NAME = "Alley_Candy_Garden";
    public const string STANDARD_COSMIC_SCENE_NAME = "Alley_Standard_Cosmic";
    public const string STANDARD_CHAMPIONS_SCENE_NAME = "Alley_Standard_Champions";

    // alley display names
    public const string STANDARD_ALLEY = "Modern";
    public const string COSMIC_ALLEY = "Cosmic";
    public const string CHAMPIONS_ALLEY = "Champions";
    public const string PIRATE_ALLEY = "Pirates Trove";
    /// <summary>
    /// A display name cannot be derived from its scene's name: this alley's scene is
    /// "Alley_Candy_Garden", and the "Modern" alley's is "Alley_Standard".
    /// </summary>
    public const string CANDY_ALLEY = "Candy Lane";

    // tags and layer names
    public const string BALL = "Ball";
    public const string INPUT_DETECTION = "INPUT_DETECTION";
    public const string PIN = "Pin";
    public const string GUTTER = "Gutter";
    public const string PIT_GUTTER = "PitGutter";
    public const string BUMPER = "Bumper";
    public const string CUSHION = "Cushion";
    public const string KICKBACK_PLATE = "KickbackPlate";
    public const string PIT_WALL = "PitWall";
    public const string PIT_FLOOR = "PitFloor";
    public const string PINS_SWEEPER = "PinsSweeper";
    public const string LANE = "Lane";
    public const string WATER = "Water";
    public const string SAND = "Sand";
    public const string STONE = "Stone";
    public const string CHOCOLATE_POOL = "ChocolatePool";
    public const string CHOCOLATE_FOUNTAIN = "ChocolateFountain";
    public const string DOCK_SUPPORT = "DockSupport";
    public const string DOCK_PLANK = "DockPlank";
    public const string OUTLINE = "Outline";
    /// <summary>
    /// A name, not a layer number: the camera rigs build their masks from Layers, as in 1 &lt;&lt;
    /// Layers.UI_WORLD, and this string cannot be shifted that way.
    /// </summary>
    public const string UI_WORLD = "UI_World";
    public const string NO_REFLECTION = "NoReflection";
    public const string DEFAULT = "Default";
    public const string GUMMY_BEAR = "GummyBear";
    public const string SWIRL_LOLLIPOP = "SwirlLollipop";
    public const string SPIN_CONTROL = "SpinControl";
    public const string FLOOR_DETECTION = "FloorDetection";

    // animator triggers, parameters and states
    public const string DISAPPOINTED = "Disappointed";
    public const string EXCITED = "Excited";
    public const string SWEEP_DOWN_RESET = "SweepDownReset";
    public const string SWEEP_DOWN_UP = "SweepDownUp";
    public const string SWEEP_RESET_TRIGGER = "SweepReset";
    public const string SWEEP_PICKUP_RESET_TRIGGER = "SweepPickupReset";
    public const string PIN_SETTER_PICKUP_SET = "pin_setter_pickup_set";
    public const string PINSETTER_DEFAULT_ANIM = "pin_setter_default";
    public const string PINSWEEPER_DEFAULT_ANIM = "pin_sweeper_default";
    public const string ON = "On";
    public const string OFF = "Off";

    // preference keys
    public const string FIRST_BOOT = "FirstBoot";
    /// <summary>
    /// Changing a preference key's text leaves values saved under the old text unread, so a
    /// player's setting would drop back to its default.
    /// </summary>
    public const string CLOUD_BACKUP = "CloudBackup";
    public const string RATED_GAME = "RatedGame";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string SFX_VOLUME = "SFXVolume";
    public const string SHOTSENSITIVITY_LEVEL = "ShotSensitivityLevel";
    public const string BUMPERS_ON = "BumpersOn";
    public const string PARTICLE_FX_ON = "ParticleFXOn";
    public const string GOLDMULTIPLIER_TWO = "GoldMultiplier2x";
    public const string GOLDMULTIPLIER_FOUR = "GoldMultiplier4x";
    public const string NAME_OWNER = "OwnerName";
    public const string NAME_PLAYER1 = "Player1Name";
    public const string NAME_PLAYER2 = "Player2Name";
    public const string NAME_PLAYER3 = "Player3Name";
    public const string NAME_PLAYER4 = "Player4Name";
    /// <summary>
    /// Holds the name of a CAMERA_STATE member, not a number. CameraMain compares it with the
    /// members' names from BALL_PICKUP_1 on: "BALL_PICKUP_2" restores view index 1, and a text that
    /// matches none gives BALL_PICKUP_1. Renaming a member therefore loses the choice saved under
    /// its old name.
    /// </summary>
    public const string CAMERA_BALL_PICKUP = "CameraBallPickup";
    public const string USE_ADMOB_BANNERS = "UseAdmobBanners";
    public const string GAMEOVER_NUM_GAMES_SHOW_AD = "GameOverNumGamesShowAd";
    public const string USE_COMMERCIAL_BREAK = "UseCommercialBreak";
    public const string COMMERCIAL_BREAK = "CommercialBreak";
    /// <summary>
    /// The text has "Frame" in the singular, although the constant says FRAMES.
    /// </summary>
    public const string COMMERCIAL_BREAK_FRAMES5 = "CommercialBreakFrame5";
    /// <summary>Suffix of the ad-mediation keys that hold a placement's fallback list.</summary>
    public const string WATERFALL_SUFFIX = "-WATERFALL";

    // numbers
    public const int ZERO = 0;
    public const int ONE = 1;
    public const int TWO = 2;
    public const int THREE = 3;
    public const int FOUR = 4;
    public const int ONE_HUNDRED = 100;
    public const float MAX_FLOAT_WEIGHT = 5.6f;
    /// <summary>Pounds in a kilogram.</summary>
    public const float LBS_IN_KG = 2.20462f;
    /// <summary>Ounces in a kilogram.</summary>
    public const float OZ_IN_KG = 35.27396f;
    public const float ZEROf = 0f;
    /// <summary>
    /// Small and positive, so it compares unequal to ZEROf; dividing by it still multiplies a value
    /// by about 10,000.
    /// </summary>
    public const float NOT_ZEROf = 0.0001f;
    /// <summary>
    /// These names spell out their values, so a different number needs a new constant rather than
    /// an edit here.
    /// </summary>
    public const float POINT_ZERO_ONEf = 0.01f;
    public const float POINT_ZERO_TWO_FIVEf = 0.025f;
    public const float POINT_ZERO_FIVEf = 0.05f;
    public const float POINT_ONEf = 0.1f;
    public const float POINT_ONE_FIVEf = 0.15f;
    public const float POINT_TWOf = 0.2f;
    public const float POINT_TWO_FIVEf = 0.25f;
    public const float POINT_THREEf = 0.3f;
    public const float POINT_FOURf = 0.4f;
    public const float POINT_FIVEf = 0.5f;
    public const float POINT_SIXf = 0.6f;
    public const float POINT_SEVENf = 0.7f;
    public const float POINT_SEVEN_FIVEf = 0.75f;
    public const float POINT_EIGHTf = 0.8f;
    public const float ONEf = 1.0f;
    public const float ONE_POINT_ONEf = 1.1f;
    public const float ONE_POINT_FIVEf = 1.5f;
    public const float TWOf = 2.0f;
    public const float NINETYf = 90f;
    public const float THREESIXTYf = 360f;
    /// <summary>
    /// Multiplying by this turns degrees into turns: 90 gives about 0.25. The f suffixes matter,
    /// since the integer division 1 / 360 would give 0.
    /// </summary>
    public const float ONE_OVER_360 = 1f / 360f;

    // debug log texts
    public const string Warning_InvalidIndexSet = "Attempted assignment to invalid index";
    /// <summary>
    /// For reads, where the text above is for writes. Neither has a placeholder, so a caller that
    /// wants the index in the log must append it.
    /// </summary>
    public const string Warning_InvalidIndexGet = "Cannot retrieve invalid index";
    public const string Warning_AudioSources = "Not enough audio sources available";
    public const string Warning_NullAudioClip = "Attempting to play null AudioClip";
}
