/*
 * Builds the objects behind the callouts once, under a "Callouts" panel, and stores their
 * presenters in the HUD's fields. For each callout, Build makes a container with Group, fills it
 * with Part and Word, and as a rule finishes it with Presenter; GhostGroup does all of that for
 * callouts made of one picture and a second copy of it. Nothing moves here: the code only sets
 * sizes, home places and resting scales, which the routines then start from. The tweens component
 * and the strike burst come last, when the whole tree stands.
 */
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The callouts' layout on the HUD, "Callouts" with one group per callout: the pictures each routine
/// moves, at their home places around the middle of the screen. Every part is anchored at its parent's
/// centre, so anchored and local positions agree. Parts rest at scale 0 until their routine runs.
/// </summary>
public static class CalloutLayout
{
    /// <summary>
    /// Anchor for Part and Word alike, so a home of (0, 60) means 60 units above the middle of the
    /// parent.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Gold = Color.FromBytes(255, 204, 64), Orange = Color.FromBytes(255, 128, 40), Red = Color.FromBytes(232, 52, 60);
    public static readonly Color Blue = Color.FromBytes(70, 140, 255), Green = Color.FromBytes(70, 200, 90), Purple = Color.FromBytes(150, 80, 220);
    public static readonly Color WordColor = Color.FromBytes(255, 248, 230);
    /// <summary>The rim round every callout word.</summary>
    public static readonly Color WordRim = Color.FromBytes(70, 16, 40);

    /// <summary>
    /// Fills GutterBallImage, MissImage, SplitImage, SpareImage, PerfectGameImage and strikeList on
    /// the HUD, and returns the tweens component that sits on the "Callouts" object. The object
    /// names given here are fixed strings, so a rename must be carried through wherever a part is
    /// looked up by name.
    /// </summary>
    public static CalloutTweens Build(SceneObject panel, GameHudViewPresenter hud)
    {
        var callouts = ScreenCanvas.Panel(panel, "Callouts").gameObject;
        var art = CalloutArt.Shared;
        // The index orders the strike callouts: 0 is the plain strike, 1 the double, 2 the turkey,
        // and so on to 11, the dirty dozen. Each slot is filled below; the perfect game has its
        // own HUD field instead.
        var strikes = new ImagesViewPresenter[12];

        // This container gets neither a canvas group nor a presenter of its own. Each theme
        // picture inside carries both, so one picture can be shown while its neighbours stay
        // hidden.
        var g = Group(callouts, "Gutter", withGroup: false);
        // With no sprite this is a bare rectangle, and the colour passed is ignored. Its scale of
        // 0 carries down to the theme pictures, which rest at 1, so scaling this one object brings
        // in whichever picture is shown.
        var gutterIcon = Part(g, "Icon", new Vector2(400f, 300f), new Vector2(0f, 60f), null, Color.clear, rest: 0f, canvasGroup: false);
        // The length of this array decides how many gutter pictures are made, and a colour's index
        // is the index of its presenter in GutterBallImage.
        var themeColors = new[] { Color.FromBytes(150, 110, 70), Color.FromBytes(60, 120, 140), Color.FromBytes(255, 150, 200), Color.FromBytes(70, 60, 200), Color.FromBytes(200, 160, 40) };
        hud.GutterBallImage = new ImagesViewPresenter[themeColors.Length];
        for (int i = 0; i < themeColors.Length; i++)
        {
            // All the theme pictures share the same spot and sprite and differ in colour alone.
            var pic = Part(gutterIcon, "Theme" + i, new Vector2(380f, 280f), Vector2.Zero, art.Gutter, themeColors[i], rest: 1f);
            hud.GutterBallImage[i] = pic.AddComponent<ImagesViewPresenter>();
        }
        Word(g, "Text", "Gutter Ball", new Vector2(0f, -160f), rest: 0f, canvasGroup: false);

        var miss = Group(callouts, "Miss");
        Part(miss, "TopLine", new Vector2(900f, 22f), new Vector2(0f, 130f), art.Bar, WordColor, rest: 1f);
        Part(miss, "BottomLine", new Vector2(900f, 22f), new Vector2(0f, -150f), art.Bar, WordColor, rest: 1f);
        Part(miss, "Icon", new Vector2(200f, 200f), new Vector2(0f, 10f), art.Ball, Blue, rest: 1f);
        Word(miss, "Text", "Miss", new Vector2(0f, -230f), rest: 0f);
        hud.MissImage = Presenter(miss);

        // the split shows while the setter comes down for the pins left standing: the whole callout stands
        // low, on the lane in front of the deck, so neither the pins nor the word cross the setter
        var split = Group(callouts, "Split");
        // Rests at the default 0 and has to be scaled up, whereas the arrows beside it already
        // stand at full size inside the hidden group.
        Part(split, "Icon", new Vector2(280f, 210f), new Vector2(0f, -155f), art.SplitPins, Color.white);
        Part(split, "ArrowLeft", new Vector2(200f, 120f), new Vector2(-290f, -155f), art.ArrowLeft, Orange, rest: 1f);
        Part(split, "ArrowRight", new Vector2(200f, 120f), new Vector2(290f, -155f), art.ArrowRight, Orange, rest: 1f);
        // This word rests at full size with its text colour at alpha 0, so raising the alpha
        // reveals it, not scaling.
        Word(split, "Text", "Split", new Vector2(0f, -325f), rest: 1f, transparent: true);
        hud.SplitImage = Presenter(split);

        var spare = Group(callouts, "Spare");
        // An empty holder resting at 0 around a disc resting at 1: scaling the holder grows the
        // disc. The slash is a sibling, not a child, so it keeps its own scale.
        var spareIcon = Part(spare, "Icon", new Vector2(320f, 320f), new Vector2(0f, 60f), null, Color.clear, canvasGroup: false);
        Part(spareIcon, "Disc", new Vector2(320f, 320f), Vector2.Zero, art.Disc, Blue, rest: 1f);
        Part(spare, "Slash", new Vector2(260f, 300f), new Vector2(0f, 60f), art.Slash, Red, rest: 1f);
        Word(spare, "Text", "Spare!", new Vector2(0f, -170f));
        hud.SpareImage = Presenter(spare);

        var strike = Group(callouts, "Strike");
        Part(strike, "Icon", new Vector2(360f, 360f), new Vector2(0f, 60f), art.Star, Gold, rest: 1f);
        Part(strike, "Lightning", new Vector2(200f, 320f), new Vector2(0f, 60f), art.Bolt, Color.FromBytes(255, 255, 170), rest: 1f);
        Word(strike, "Text", "Strike!", new Vector2(0f, -170f));
        strikes[0] = Presenter(strike);

        var dbl = Group(callouts, "Double");
        Part(dbl, "Icon", new Vector2(360f, 360f), new Vector2(0f, 60f), art.Star, Orange);
        Part(dbl, "Lightning", new Vector2(180f, 300f), new Vector2(-80f, 60f), art.Bolt, Color.FromBytes(255, 255, 170), rest: 1f);
        Part(dbl, "LightningDouble", new Vector2(180f, 300f), new Vector2(80f, 60f), art.Bolt, Color.FromBytes(255, 230, 120), rest: 1f);
        Word(dbl, "Text", "Double!", new Vector2(0f, -170f));
        strikes[1] = Presenter(dbl);

        strikes[2] = GhostGroup(callouts, "Turkey", "Turkey!", art.Turkey, Orange, turkeyLike: true);
        strikes[3] = GhostGroup(callouts, "Clover", "Clover!", art.Clover, Green);

        var five = Group(callouts, "HighFive");
        Part(five, "Hand_White", new Vector2(260f, 300f), new Vector2(-40f, 70f), art.Hand, Color.white, rest: 1f);
        Part(five, "Hand_Blue", new Vector2(260f, 300f), new Vector2(40f, 70f), art.Hand, Blue, rest: 1f);
        Stars(five, art);
        Word(five, "Text", "High Five!", new Vector2(0f, -170f));
        // A second copy of the word on the very same spot, with its own canvas group, so the two
        // can be scaled and faded apart.
        Word(five, "TextClone", "High Five!", new Vector2(0f, -170f));
        strikes[4] = Presenter(five);

        var six = Group(callouts, "SixPack");
        var cans = Part(six, "Cans", new Vector2(520f, 300f), new Vector2(0f, 70f), null, Color.clear, canvasGroup: false);
        // Three columns at x -165, 0 and 165, in rows at y 60 and -80. For i = 4 the column is 4 %
        // 3 = 1, so "Can5" stands at (0, -80) and, 4 being even, is red. As a row holds three
        // cans, the alternating colours also differ between the rows.
        for (int i = 0; i < 6; i++)
            Part(cans, "Can" + (i + 1), new Vector2(110f, 150f), new Vector2(-165f + (i % 3) * 165f, i < 3 ? 60f : -80f), art.Can,
                 i % 2 == 0 ? Red : Color.FromBytes(230, 230, 240), rest: 0f, canvasGroup: false);
        Word(six, "Text", "Six Pack!", new Vector2(0f, -170f));
        Word(six, "TextClone", "Six Pack!", new Vector2(0f, -170f));
        strikes[5] = Presenter(six);

        var seven = Group(callouts, "LuckySeven");
        // the slot window stretches across all three reels
        foreach (var frameName in new[] { "Frame", "FrameClone" })
            Part(seven, frameName, new Vector2(540f, 260f), new Vector2(0f, 70f), art.Window, Gold).GetComponent<Image>()!.preserveAspect = false;
        // Rests at 1 with the digits inside also at 1, so the callout's own canvas group is what
        // keeps the reels out of sight.
        var reels = Part(seven, "Sevens", new Vector2(480f, 200f), new Vector2(0f, 70f), null, Color.clear, rest: 1f, canvasGroup: false);
        // Clips the digits to the 480 by 200 window. Without it a digit moved up or down would
        // show outside the slot machine's frame.
        reels.AddComponent<RectMask2D>();
        // Digits stand at x -150, 0 and 150. They are kept from localization because "7" is the
        // text itself and not a key.
        for (int j = 0; j < 3; j++) Word(reels, "Seven" + (j + 1), "7", new Vector2(-150f + 150f * j, 0f), rest: 1f, size: 170, color: Red, canvasGroup: false, localize: false);
        Word(seven, "Text", "Lucky Seven!", new Vector2(0f, -170f));
        Word(seven, "TextClone", "Lucky Seven!", new Vector2(0f, -170f));
        strikes[6] = Presenter(seven);

        var octo = Group(callouts, "Octopus");
        // The tentacles are children of the body, so they follow its movement and their scale is
        // multiplied by the body's; they start at 0 while the body rests at 1.
        var body = Part(octo, "Image", new Vector2(300f, 300f), new Vector2(0f, 70f), art.Disc, Purple, rest: 1f);
        Part(body, "TentaclesLeft", new Vector2(220f, 260f), new Vector2(-150f, -40f), art.TentaclesLeft, Purple, canvasGroup: false);
        Part(body, "TentaclesRight", new Vector2(220f, 260f), new Vector2(150f, -40f), art.TentaclesRight, Purple, canvasGroup: false);
        Word(octo, "Text", "Octopus!", new Vector2(0f, -170f));
        Word(octo, "TextClone", "Octopus!", new Vector2(0f, -170f));
        strikes[7] = Presenter(octo);

        // Passing the art set as stars is also the switch that adds the ring of stars.
        strikes[8] = GhostGroup(callouts, "GoldenTurkey", "Golden Turkey!", art.Turkey, Gold, turkeyLike: true, stars: art);

        var dime = Group(callouts, "DimeBag");
        Part(dime, "BagBack", new Vector2(300f, 320f), new Vector2(0f, 40f), art.BagBack, Color.FromBytes(150, 110, 60), rest: 1f, canvasGroup: false);
        // Created after the back of the bag and before its front, so in sibling order the coins
        // lie between the two and seem to come out of the bag.
        var coins = Part(dime, "Coins", new Vector2(300f, 200f), new Vector2(0f, 110f), null, Color.clear, rest: 1f, canvasGroup: false);
        // Two rows of five, 50 apart from x -100 to 100. For j = 7 the column is 2, so "Coin8"
        // stands at (0, -30).
        for (int j = 0; j < 10; j++)
            Part(coins, "Coin" + (j + 1), new Vector2(70f, 70f), new Vector2(-100f + (j % 5) * 50f, j < 5 ? 10f : -30f), UiIcons.Get(IconKind.Coin), Color.white,
                 rest: 0f, canvasGroup: false);
        Part(dime, "BagFront", new Vector2(300f, 260f), new Vector2(0f, 10f), art.BagFront, Color.FromBytes(190, 140, 70), rest: 1f, canvasGroup: false);
        Word(dime, "Text", "Dime Bag!", new Vector2(0f, -170f));
        Word(dime, "TextClone", "Dime Bag!", new Vector2(0f, -170f));
        strikes[9] = Presenter(dime);

        strikes[10] = GhostGroup(callouts, "AcesHigh", "Aces High!", art.Aces, Color.white);
        strikes[11] = GhostGroup(callouts, "DirtyDozen", "Dirty Dozen!", art.Dozen, Color.FromBytes(200, 140, 60));
        hud.PerfectGameImage = GhostGroup(callouts, "PerfectGame", "Perfect Game!", art.Trophy, Gold, stars: art);
        hud.strikeList = strikes;

        var tweens = callouts.AddComponent<CalloutTweens>();
        // Assigned after the component has been added, so code that runs while it is being added
        // can't rely on the burst.
        tweens.strikeBurst = StrikeBurst(panel);
        return tweens;
    }

    /// <summary>
    /// The canvas group lets a whole callout fade as one, and with blocksRaycasts off a callout on
    /// screen doesn't take touches meant for what lies behind it.
    /// </summary>
    private static SceneObject Group(SceneObject callouts, string name, bool withGroup = true)
    {
        var o = ScreenCanvas.Panel(callouts, name).gameObject;
        if (withGroup) o.AddComponent<CanvasGroup>().blocksRaycasts = false;
        return o;
    }

    /// <summary>
    /// Called once a group's parts have been made, so the presenter is added to a complete subtree;
    /// keep that order when adding parts.
    /// </summary>
    private static ImagesViewPresenter Presenter(SceneObject group) => group.AddComponent<ImagesViewPresenter>();

    /// <summary>
    /// A picture part at its home, under its own canvas group unless told otherwise, resting at scale
    /// <paramref name="rest"/>; the parts a routine scales from their original size rest at 1 (their group hides them).
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector2 size, Vector2 home, Sprite? sprite, Color color, float rest = 0f, bool canvasGroup = true)
    {
        SceneObject o;
        // Without a sprite the part is only a holder for others, and the colour argument has no
        // effect.
        if (sprite is null) o = UiFactory.CreateRect(parent, name).gameObject;
        else
        {
            var image = UiFactory.CreateImage(parent, name, color, sprite);
            image.raycastTarget = false;
            // The sprite is fitted inside the given size without distortion, so the size is a
            // limit and the picture may be narrower or lower. The slot window turns this off again
            // to stretch.
            image.preserveAspect = true;
            o = image.gameObject;
        }
        o.GetComponent<RectTransform>()!.SetAnchored(Centre, size, home);
        if (canvasGroup) o.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The one-number constructor sets all three axes, so a rest of 0 shrinks the part to
        // nothing without making it inactive.
        o.transform.localScale = new Vector3(rest);
        return o;
    }

    /// <summary>
    /// A callout word: big bold type with a dark rim and a drop shadow, so it reads on the brightest maple as on
    /// the darkest cave; its text is a localization key.
    /// </summary>
    private static SceneObject Word(SceneObject parent, string name, string key, Vector2 home, float rest = 0f, int size = 120, Color? color = null,
                                    bool canvasGroup = true, bool transparent = false, bool localize = true)
    {
        var text = UiFactory.CreateText(parent, name, key, size, TextAnchor.MiddleCenter, color ?? WordColor, bold: true);
        // The box height follows the type: 156 units for the usual 120, and 221 for the 170 of the
        // reels' digits.
        text.rectTransform.SetAnchored(Centre, new Vector2(1400f, size * 1.3f), home);
        text.outlineColor = WordRim;
        // Five per cent of the type size, so 6 at 120 and 8.5 at 170; the floor of 3 takes over
        // below size 60.
        text.outlineWidth = MathF.Max(3f, size * 0.05f);
        text.shadowColor = new Color(0f, 0f, 0f, 0.6f);
        text.shadowOffset = new Vector2(0f, -size * 0.09f);
        // Done after the colour is set, as it keeps the red, green and blue and changes the alpha
        // alone.
        if (transparent) text.color = text.color.WithAlpha(0f);
        var o = text.gameObject;
        if (canvasGroup) o.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var label = o.AddComponent<LabelViewPresenter>();
        if (!localize) label.DoNotLocalize();
        o.transform.localScale = new Vector3(rest);
        return o;
    }

    /// <summary>
    /// Makes a picture and a word, each with a clone at the same home. The turkeyLike flag changes
    /// one thing, the clone picture's resting scale: 1 instead of 0. A null for stars means none
    /// are added.
    /// </summary>
    private static ImagesViewPresenter GhostGroup(SceneObject callouts, string name, string word, Sprite picture, Color color,
                                                  bool turkeyLike = false, CalloutArt? stars = null)
    {
        var group = Group(callouts, name);
        Part(group, "Image", new Vector2(340f, 340f), new Vector2(0f, 70f), picture, color);
        Part(group, "ImageClone", new Vector2(340f, 340f), new Vector2(0f, 70f), picture, color, rest: turkeyLike ? 1f : 0f);
        if (stars is not null) Stars(group, stars);
        Word(group, "Text", word, new Vector2(0f, -170f));
        Word(group, "TextClone", word, new Vector2(0f, -170f));
        return Presenter(group);
    }

    /// <summary>Eight twinkling stars around the picture, resting at scale 0.</summary>
    private static void Stars(SceneObject group, CalloutArt art)
    {
        var stars = Part(group, "Stars", new Vector2(700f, 420f), new Vector2(0f, 70f), null, Color.clear, rest: 1f, canvasGroup: false);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees, all turned by 0.3 radians so that no star sits level with the
            // centre or straight above it.
            float angle = i * MathF.PI / 4f + 0.3f;
            // An ellipse 300 wide and 180 high from its centre, to suit the wide callout. The
            // first star, at 0.3 radians, lands near (287, 53), the third near (-89, 172).
            var at = new Vector2(MathF.Cos(angle) * 300f, MathF.Sin(angle) * 180f);
            Part(stars, "Star" + (i + 1), new Vector2(90f, 90f), at, art.Star, Color.FromBytes(255, 250, 190), rest: 0f, canvasGroup: false);
        }
    }

    /// <summary>The 3D burst that flies at the particles camera with the first strike: a gold star of rays on the callout layer.</summary>
    private static SceneObject StrikeBurst(SceneObject panel)
    {
        // Hung from the scene's root and not from the canvas, as it is a mesh in the world. Its
        // layer is the one the picture-in-picture camera leaves out, so the burst doesn't appear
        // in the small window.
        var burst = new SceneObject("StrikeBurst", FindRoot(panel)) { layer = Layers.UI_WORLD };
        var ray = MeshBuilder.Box(new Vector3(0.35f, 3.2f, 0.05f), Color.FromBytes(255, 210, 80), "BurstRay");
        var rays = new List<(Mesh, Matrix4x4)>();
        // Turns from 0 to 157.5 degrees in steps of 22.5. A bar through the origin looks the same
        // after half a turn, so the steps stop short of 180.
        for (int i = 0; i < 8; i++) rays.Add((ray, Matrix4x4.CreateRotationZ(i * MathF.PI / 8f)));
        var renderer = burst.AddComponent<MeshRenderer>();
        // Merging the eight rays gives one mesh, so a single renderer and material draw the burst.
        renderer.sharedMesh = MeshBuilder.Merge(rays, "StrikeBurst");
        renderer.sharedMaterial = new Material(Shader.Unlit, "StrikeBurst") { color = Color.FromBytes(255, 220, 110) };
        return burst;
    }

    /// <summary>
    /// Climbs until an object has no parent; an object that is already a root is returned itself.
    /// </summary>
    private static SceneObject FindRoot(SceneObject o)
    {
        while (o.parent is not null) o = o.parent;
        return o;
    }
}
