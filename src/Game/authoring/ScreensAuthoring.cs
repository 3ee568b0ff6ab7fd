/*
 * Builds a level's user interface in code: it creates nodes, gives them fills, texts and
 * components, and writes the finished parts into those components' fields. BuildPanelTemplates
 * makes the parentless upgrade cards, and Build passes them to the gameplay screen as references.
 * Build assembles the screens and then the shared top layer under an inactive root, hands them to
 * the ScreenManager and activates the root last, so no component there starts half wired. The
 * generic helpers build a common look, add the component type the caller names and return it for
 * further wiring. Some steps find their parts by child name or component type, so names such as
 * "Card" and "Caption" must match between methods.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;
using MosaicCrew.UI;
using static MosaicCrew.Authoring.UiParts;

namespace MosaicCrew.Authoring;

/// <summary>The level's interface: the top bar with money, stage and settings, the screens, the four panel templates.</summary>
public static class ScreensAuthoring
{
    static readonly Color Ink = Hex("#2E3447");
    static readonly Color Paper = Hex("#FFFFFF");
    /// <summary>
    /// Equal to DrawerDim in value but a separate field, so the dimming behind a result can change
    /// without touching the settings drawer.
    /// </summary>
    static readonly Color ResultDim = new(0.08f, 0.1f, 0.16f, 0.22f);
    static readonly Color Pill = new(0.1f, 0.13f, 0.2f, 0.55f);
    static readonly Color Coin = Hex("#FFC83D");
    /// <summary>
    /// Colours both the coin's edge and its dollar sign. The earnings line in VictoryExtras repeats
    /// the same hex as a literal, so a change here does not reach it.
    /// </summary>
    static readonly Color CoinRim = Hex("#E09A12");
    static readonly Color DrawerDim = new(0.08f, 0.1f, 0.16f, 0.22f);
    static readonly Color TabIdle = Hex("#E9ECF2");

    /// <summary>The panel templates, built once per run and copied by the gameplay screen.</summary>
    public sealed class PanelTemplates
    {
        /// <summary>
        /// The four fields are null until the initializer in BuildPanelTemplates fills them; null!
        /// only quiets the compiler, so an instance created any other way must be filled before it
        /// goes to Build.
        /// </summary>
        public PlayerUpgradePanel player = null!;
        public EntityUpgradePanel entity = null!;
        public ColorUpgradePanel color = null!;
        public MergeUpgradePanel merge = null!;
    }

    /// <summary>
    /// Each call creates a fresh set of four cards. The first colour is the card's face, the second
    /// the darker shade used for its lower edge and title band.
    /// </summary>
    public static PanelTemplates BuildPanelTemplates() => new()
    {
        player = Panel<PlayerUpgradePanel>("Player Upgrade Panel", Hex("#3DA5F5"), Hex("#2477C4")),
        entity = Panel<EntityUpgradePanel>("Entity Upgrade Panel", Hex("#4CC76A"), Hex("#2F9A4C")),
        color = Panel<ColorUpgradePanel>("Color Upgrade Panel", Hex("#B36BF2"), Hex("#8246C4")),
        merge = Panel<MergeUpgradePanel>("Merge Upgrade Panel", Hex("#FF9A3D"), Hex("#D9731F")),
    };

    /// <summary>Builds the interface of one level scene; everything starts once the root is activated.</summary>
    public static ScreenManager Build(PanelTemplates panels)
    {
        var root = SceneObject.Create("UI");
        // Must come before any component is added: with the root inactive, the screens and buttons
        // below can be created first and have their fields set afterwards. It is switched on at
        // the end of Build.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<ScreenManager>();

        var gameplay = GameplayScreen(root.Transform, panels);
        var victory = ResultScreen<VictoryScreen>(root.Transform, "Victory Screen", "Well done!", "The picture is complete.", "Next Stage", Hex("#4CC76A"), Hex("#2F9A4C"), out var wonStage);
        var defeat = ResultScreen<DefeatScreen>(root.Transform, "Defeat Screen", "Out of pieces", "Not enough money\nfor the next colour.", "Try Again", Hex("#FF9A3D"), Hex("#D9731F"), out _);
        // ResultScreen creates exactly one Button per screen, so a search by type finds the action
        // button. A second button on a result screen would make this lookup depend on the order of
        // the children. The search runs while the root is still inactive, hence the true.
        victory.nextStageButton = victory.Owner.GetComponentInChildren<Button>(true);
        // The subtitle label made by ResultScreen doubles as the stage line here, which is why it
        // comes back through an out parameter; the defeat screen discards it and gets its own
        // reason line from DefeatExtras.
        victory.stageText = wonStage;
        VictoryExtras(victory);
        defeat.tryAgainButton = defeat.Owner.GetComponentInChildren<Button>(true);
        DefeatExtras(defeat);

        // The shared layer comes after the screens, so the top bar and its drawer lie over the panels;
        // the result screens hide it, drawer and all.
        var hud = Stretched("Default Screen", root.Transform, false);
        TopBar(hud.Transform);
        Settings(hud.Transform);

        manager.screens = new ScreenBase[] { gameplay, victory, defeat };
        manager.defaultScreen = hud;
        // No first screen is named, and Build itself opens none.
        manager.initScreen = ScreenType.None;
        // Every field assignment has to stand above this line, since activation is what lets the
        // components start.
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Adds the money pill at the top left and the stage pill at the top centre, each with a
    /// component that holds the label it is to write. None of the fills takes presses, so taps on
    /// the pills go through to what lies behind.
    /// </summary>
    static void TopBar(Transform hud)
    {
        // A corner radius of half the height gives fully round ends: 116 high with radius 58 here,
        // 92 with 46 for the coin. Inside the coin, an inset of 8 leaves 92 - 16 = 76 for the
        // face, hence its radius of 38.
        var money = Placed("Money", hud, false, new Vector2(0f, 1f), new Vector2(36f, -44f), new Vector2(330f, 116f)).Grows(0.5f);
        money.Fill(Pill, 58f, raycast: false);
        var coin = Placed("Coin", money.Transform, false, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(92f, 92f));
        coin.Fill(CoinRim, 46f, shadow: true, raycast: false);
        Inset("Face", coin.Transform, false, 8f, 8f, 8f, 8f).Fill(Coin, 38f, raycast: false);
        Label("Coin Mark", coin.Transform, false, "$", 56f, CoinRim);
        // Inset's numbers are the margins left, bottom, right and top. The coin ends at 12 + 92 =
        // 104, so a left margin of 118 keeps the amount 14 clear of it.
        var moneyLabel = Inset("Money Text", money.Transform, false, 118f, 0f, 28f, 0f).Text("$0", 58f, Paper, UiAlignment.MiddleLeft).Fitted(58f, 30f);
        var moneyText = money.AddComponent<UIComponentMoneyText>();
        moneyText.moneyIcon = coin.Transform;
        moneyText.moneyText = moneyLabel;

        // Large text leaves no room in the middle: the stage steps over beside the settings button.
        var stage = Placed("Stage", hud, false, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(270f, 116f))
            .Grows(0.4f).WhenLarge(new Vector2(1f, 1f), new Vector2(-172f, -44f));
        stage.Fill(Pill, 58f, raycast: false);
        var levelLabel = Inset("Stage Text", stage.Transform, false, 28f, 0f, 28f, 0f).Text("Stage 1", 56f, Paper).Fitted(56f, 36f);
        stage.AddComponent<UIComponentLevelText>().levelText = levelLabel;
    }

    /// <summary>
    /// Builds the screen that stays under the top bar during play: the row for the upgrade cards,
    /// the tap hint and the guide hand. The row is left empty; the screen receives the row and the
    /// templates and fills it itself.
    /// </summary>
    static GameplayScreen GameplayScreen(Transform root, PanelTemplates panels)
    {
        var o = Stretched("Gameplay Screen", root, false);
        o.AddComponent<CanvasGroup>();
        var screen = o.AddComponent<GameplayScreen>();
        SetDefaultLayer(screen, true, true);

        var row = Placed("Upgrades", o.Transform, false, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1040f, 330f)).Grows(0f);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 18f;
        // The row sets the cards' width and height, overriding the 240 by 320 that Panel gives
        // them. Four cards sharing 1040 evenly get (1040 - 3 * 18) / 4 = 246.5 each; fewer cards
        // get more.
        layout.controlChildWidth = true;
        layout.controlChildHeight = true;
        layout.childAlignment = UiAlignment.MiddleCenter;
        screen.upgradeParent = row.Transform;
        screen.playerPanelTemplate = panels.player;
        screen.entityPanelTemplate = panels.entity;
        screen.colorPanelTemplate = panels.color;
        screen.mergePanelTemplate = panels.merge;

        // Large text grows the caption down towards the taller panels: the hint steps up out of their way.
        var hint = Placed("Tap Hint", o.Transform, false, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(720f, 400f)).Grows(0.5f)
            .WhenLarge(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f));
        var ring = Placed("Tap Icon", hint.Transform, false, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(190f, 190f));
        ring.Fill(new Color(1f, 1f, 1f, 0.35f), 95f, raycast: false);
        Placed("Ripple", ring.Transform, false, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f)).Fill(new Color(1f, 1f, 1f, 0.55f), 55f, raycast: false);
        // The ring hangs 20 below the hint's top and is 190 high, so its centre is at -20 - 95 =
        // -115: the fingertip lands in the middle of the ring. Move the ring and this number must
        // follow. The hand is the ring's sibling, not its child, so scaling the ring leaves the
        // hand as it is.
        Hand(hint.Transform, new Vector2(0f, -115f));
        var caption = Placed("Tap Caption", hint.Transform, false, new Vector2(0.5f, 0f), new Vector2(0f, -56f), new Vector2(640f, 108f)).Grows(0.5f);
        caption.Fill(Pill, 54f, raycast: false);
        Inset("Tap Text", caption.Transform, false, 30f, 0f, 30f, 0f).Text("Tap fast to speed up!", 48f, Paper).Fitted(48f, 30f);
        screen.tapObject = hint;
        screen.tapIcon = ring.Rect();

        // Without size, so the hand's tip coincides with the node's own position, and moving the
        // node moves the fingertip to exactly that point.
        var guideHand = Placed("Guide Hand", o.Transform, false, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Hand(guideHand.Transform, Vector2.Zero);
        guideHand.SetActive(false);
        // The guide sits on the screen rather than on the hand, because the hand starts inactive
        // and a component on it would be inactive too.
        var guide = o.AddComponent<PanelGuide>();
        guide.screen = screen;
        guide.hand = guideHand.Rect();
        return screen;
    }

    /// <summary>A pointing hand whose fingertip is at <paramref name="tip"/> (from the parent's top centre): white, outlined in ink.</summary>
    static void Hand(Transform parent, Vector2 tip)
    {
        // A node of zero size: the parts anchor to its centre, so their coordinates count from the
        // fingertip. The index finger, centred at -62 and 124 high, reaches up to exactly 0.
        var hand = Placed("Hand", parent, false, new Vector2(0.5f, 1f), tip, Vector2.Zero);
        // Centre, size and corner radius of each part, the tip at the origin.
        (Vector2 centre, Vector2 size)[] parts =
        {
            (new(0f, -62f), new(46f, 124f)),     // index finger
            (new(34f, -152f), new(128f, 112f)),  // palm
            (new(44f, -106f), new(42f, 64f)),    // curled fingers
            (new(82f, -114f), new(40f, 56f)),
            (new(-32f, -150f), new(40f, 84f)),   // thumb
        };
        const float outline = 7f;
        // All outlines are laid down before any skin. Drawn part by part instead, the outline of a
        // later finger would cut across the palm; in two passes the skin covers the inner edges
        // and one contour remains round the whole hand.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (centre, size) in parts)
            {
                // Twice the outline, because the size grows about the centre and each side gets
                // half: the 46 wide finger becomes 60, leaving 7 of ink on either side.
                var grow = pass == 0 ? new Vector2(outline * 2f) : Vector2.Zero;
                var s = size + grow;
                // Half the shorter side makes fingers with round ends, 23 for the index finger.
                // The palm, recognised by its size, gets flatter corners: 112 * 0.36 = 40.32.
                // Another part given the palm's exact size would get them as well.
                float radius = MathF.Min(s.X, s.Y) * (size == parts[1].size ? 0.36f : 0.5f);
                Placed(pass == 0 ? "Outline" : "Skin", hand.Transform, false, new Vector2(0.5f, 0.5f), centre, s)
                    .Fill(pass == 0 ? Ink : Paper, radius, shadow: pass == 0, raycast: false);
            }
        }
    }

    /// <summary>A result: the title ribbon above the finished board, a card with the action below it.</summary>
    static T ResultScreen<T>(Transform root, string name, string title, string subtitle, string action, Color main, Color shadow, out TextLabel subtitleLabel) where T : ScreenBase, new()
    {
        var o = Stretched(name, root, false);
        o.AddComponent<CanvasGroup>();
        // Keeps the default raycast setting, unlike the drawer's dim, which turns it off to let
        // taps through to the level: here the dim itself catches presses beside the card.
        o.Fill(ResultDim);
        var screen = o.AddComponent<T>();
        // False for opening hides the top bar and the drawer while a result is shown; true for
        // closing brings them back.
        SetDefaultLayer(screen, false, true);

        // Same size as the band but 14 lower and created first, so the darker colour shows as a
        // lower edge beneath it.
        var ribbonShadow = Placed("Title Shadow", o.Transform, false, new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(820f, 160f)).Grows(0f);
        ribbonShadow.Fill(shadow, 64f, raycast: false);
        var ribbon = Placed("Title Band", o.Transform, false, new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(820f, 160f)).Grows(0f);
        ribbon.Fill(main, 64f, shadow: true, raycast: false);
        Inset("Title", ribbon.Transform, false, 50f, 0f, 50f, 0f).Text(title, 92f, Paper).Fitted(92f, 56f);

        var card = Placed("Card", o.Transform, false, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(900f, 440f)).Grows(0f);
        card.Fill(Paper, 64f, shadow: true);
        subtitleLabel = Placed("Subtitle", card.Transform, false, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 130f)).Grows(0f)
            .Text(subtitle, 52f, Ink).Fitted(52f, 34f);

        // Another raised edge: the shadow's bottom is at 56, the button's at 70. Only the button
        // carries the Button component, so the visible 14 below it is decoration.
        var buttonShadow = Placed("Button Shadow", card.Transform, false, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(640f, 180f)).Grows(0.3f);
        buttonShadow.Fill(shadow, 85f, raycast: false);
        var button = Placed("Action Button", card.Transform, false, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(640f, 170f)).Grows(0.3f);
        button.Fill(main, 85f);
        button.AddComponent<Button>();
        button.AddComponent<UIButton>();
        Inset("Action Text", button.Transform, false, 40f, 0f, 40f, 0f).Text(action, 72f, Paper).Fitted(72f, 40f);
        return screen;
    }

    /// <summary>The finished picture's frame between the title and the card, and the earnings line on the card.</summary>
    static void VictoryExtras(VictoryScreen victory)
    {
        // Runs after ResultScreen, whose "Card" child it looks up by name and resizes; renaming
        // that node there would break this method and DefeatExtras.
        var root = victory.Transform;
        // Between the title and the card, which both grow with the text: the picture gives way to them.
        var frame = Placed("Picture Frame", root, false, new Vector2(0.5f, 0.5f), new Vector2(0f, 165f), new Vector2(820f, 820f)).Grows(-1.1f, -1.1f);
        frame.Fill(Paper, 56f, shadow: true, raycast: false);
        var picture = Placed("Picture", frame.Transform, false, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 740f)).Grows(-1.1f, -1.1f);
        victory.pictureFrame = picture.Rect();
        var card = root.Find("Card")!;
        // Grows the card from 440 to 560 to fit the earnings. The line spans 205 to 315 below the
        // card's top, and the button's top lies 240 above the bottom, so 320 below the top. At the
        // old height that would be 200, and the two would overlap.
        card.Owner.Rect().sizeDelta = new Vector2(900f, 560f);
        var earned = Placed("Earned", card, false, new Vector2(0.5f, 1f), new Vector2(0f, -205f), new Vector2(700f, 110f)).Grows(0f);
        victory.earnedText = earned.Text("+$0", 88f, Hex("#E09A12")).Fitted(88f, 40f);
        // Confetti over everything but the button: flakes in the picture's colours, laid out when the screen opens.
        var confetti = Stretched("Confetti", root, false);
        // The count belongs to VictoryScreen, so the array matches what that class expects. The
        // flakes are all created at the top left corner and take no presses, which matters because
        // their layer lies over the button.
        var flakes = new RectTransform[VictoryScreen.CONFETTI_FLAKES];
        for (int i = 0; i < flakes.Length; i++)
        {
            var flake = Placed("Flake", confetti.Transform, false, new Vector2(0f, 1f), Vector2.Zero, new Vector2(26f, 18f));
            flake.Fill(Color.white, 5f, raycast: false);
            flakes[i] = flake.Rect();
        }
        victory.confettiFlakes = flakes;
    }

    /// <summary>The line that names the colour that could not be bought, with a swatch of it.</summary>
    static void DefeatExtras(DefeatScreen defeat)
    {
        var card = defeat.Transform.Find("Card")!;
        card.Owner.Rect().sizeDelta = new Vector2(900f, 560f);
        var swatch = Placed("Colour Swatch", card, false, new Vector2(0f, 1f), new Vector2(70f, -215f), new Vector2(96f, 96f)).Grows(0f, 0f);
        defeat.colorSwatch = swatch.Fill(Color.white, 26f, shadow: true, raycast: false);
        // The swatch covers 70 to 166 from the card's left edge. The line, 660 wide and centred 60
        // to the right of the middle, starts at 450 + 60 - 330 = 180, which leaves a gap of 14.
        defeat.reasonText = Placed("Reason", card, false, new Vector2(0.5f, 1f), new Vector2(60f, -215f), new Vector2(660f, 110f)).Grows(0f)
            .Text("", 44f, Ink).Fitted(44f, 26f);
    }

    /// <summary>
    /// Sets whether the shared top layer is shown when this screen opens and when it closes. The
    /// gameplay screen passes true for both, the result screens false and true.
    /// </summary>
    static void SetDefaultLayer(ScreenBase screen, bool onOpen, bool onClose)
    {
        screen.onOpenDefaultScreen = onOpen;
        screen.onCloseDefaultScreen = onClose;
    }

    /// <summary>
    /// Builds the menu button, the drawer with its header, tabs and pages, and the rows on each
    /// page, then hands all of it to the SettingsDrawer. The drawer's component and the keyboard
    /// control sit on the outer layer, so hiding the inner drawer node does not switch them off.
    /// </summary>
    static void Settings(Transform hud)
    {
        var layer = Stretched("Settings", hud, false);
        var drawerBehaviour = layer.AddComponent<SettingsDrawer>();
        layer.AddComponent<MosaicCrew.Player.KeyboardPlay>().drawer = drawerBehaviour;

        // Created after the layer, and therefore drawn over the open drawer. It takes up 36 to 152
        // from the right edge; the stage pill's position for large text, 172, leaves 20 beside it,
        // so the two must be moved together.
        var open = Placed("Settings Button", hud, false, new Vector2(1f, 1f), new Vector2(-36f, -44f), new Vector2(116f, 116f));
        open.Fill(Pill, 58f);
        open.AddComponent<Button>();
        open.AddComponent<UIButton>();
        for (int i = 0; i < 3; i++)
            Placed($"Bar {i}", open.Transform, false, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f - i * 22f), new Vector2(56f, 10f)).Fill(Paper, 5f, raycast: false);

        // The open drawer dims the level behind it (taps still reach it) and lies on top of everything but its button.
        var drawer = Stretched("Drawer", layer.Transform, false);
        drawer.Fill(DrawerDim, raycast: false);
        var card = Placed("Card", drawer.Transform, false, new Vector2(1f, 1f), new Vector2(-36f, -180f), new Vector2(700f, 1000f)).Grows(0.5f);
        card.Fill(Paper, 48f, shadow: true);
        // Leaves 1000 - 72 = 928 for the rows. Header, tabs and their two gaps use 100 + 96 + 32 =
        // 228, so 700 remains for a page. The longest, View, needs 5 * 124 + 4 * 16 = 684; another
        // row there would need a taller card.
        var list = Inset("Rows", card.Transform, false, 36f, 36f, 36f, 36f);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.spacing = 16f;
        // The column sets widths but not heights, so each row gives its own height in sizeDelta
        // and leaves the width at 0.
        column.controlChildWidth = true;
        column.childAlignment = UiAlignment.UpperCenter;

        var header = Node("Header", list.Transform, false);
        header.Rect().sizeDelta = new Vector2(0f, 100f);
        Inset("Title", header.Transform, false, 8f, 0f, 110f, 0f).Text("Settings", 62f, Ink, UiAlignment.MiddleLeft);
        var close = Placed("Close", header.Transform, false, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        close.Fill(Hex("#E9ECF2"), 46f);
        close.AddComponent<Button>();
        close.AddComponent<UIButton>();
        Label("X", close.Transform, false, "\u00D7", 64f, Ink);

        // Three pages behind tabs, so that every row still fits at the largest text size; the card is as tall as the longest page.
        var tabs = Node("Tabs", list.Transform, false);
        tabs.Rect().sizeDelta = new Vector2(0f, 96f);
        var tabRow = tabs.AddComponent<HorizontalLayoutGroup>();
        tabRow.spacing = 12f;
        tabRow.controlChildWidth = true;
        tabRow.controlChildHeight = true;
        // The position in this array ties together a tab, its face, its label and its page. The
        // rows below are added to pages by the numbers 0, 1 and 2, so reordering the names means
        // changing those too.
        string[] tabNames = ["Sound", "View", "Tester"];
        drawerBehaviour.tabs = new Button[tabNames.Length];
        drawerBehaviour.tabFaces = new Image[tabNames.Length];
        drawerBehaviour.tabLabels = new TextLabel[tabNames.Length];
        drawerBehaviour.pages = new SceneObject[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            var tab = Node(tabNames[i] + " Tab", tabs.Transform, false);
            drawerBehaviour.tabFaces[i] = tab.Fill(TabIdle, 36f);
            drawerBehaviour.tabs[i] = tab.AddComponent<Button>();
            tab.AddComponent<UIButton>();
            drawerBehaviour.tabLabels[i] = Inset("Caption", tab.Transform, false, 12f, 0f, 12f, 0f).Text(tabNames[i], 44f, Ink).Fitted(44f, 28f);

            var page = Node(tabNames[i] + " Page", list.Transform, false);
            var rows = page.AddComponent<VerticalLayoutGroup>();
            rows.spacing = 16f;
            rows.controlChildWidth = true;
            rows.childAlignment = UiAlignment.UpperCenter;
            drawerBehaviour.pages[i] = page;
        }
        drawerBehaviour.tabSelected = Ink;
        drawerBehaviour.tabIdle = TabIdle;
        drawerBehaviour.tabTextSelected = Paper;
        drawerBehaviour.tabTextIdle = Ink;

        var sound = drawerBehaviour.pages[0].Transform;
        Toggle<UIComponentButtonAudio>(sound, "Sound");
        VolumeSlider(sound, "Music", UIComponentVolumeSlider.Channel.Music);
        VolumeSlider(sound, "Effects", UIComponentVolumeSlider.Channel.Effects);
        Toggle<UIComponentButtonVibration>(sound, "Vibration");

        var view = drawerBehaviour.pages[1].Transform;
        Toggle<UIComponentButtonColourMarks>(view, "Colour marks");
        Toggle<UIComponentButtonCalmMotion>(view, "Calm motion");
        TextSizeRow(view);
        SmoothEdgesRow(view);
        Toggle<UIComponentButttonColorScheme>(view, "Same colours");

        var testers = drawerBehaviour.pages[2].Transform;
        Toggle<UIComponentButtonSpeed>(testers, "Speed x5");
        var bonus = Action<UIButtonMoneyBonus>(testers, "+$100", Hex("#4CC76A"), Hex("#2F9A4C"));
        // The amount paid is set apart from the "+$100" caption, which is plain text; change both
        // together.
        bonus.amount = 100f;
        var reset = Action<UIButtonSaveReset>(testers, "Reset all saves", Hex("#F05A5A"), Hex("#C83C3C"));
        reset.group = reset.Owner.AddComponent<CanvasGroup>();

        var fps = Node("Frame Rate", testers, false);
        fps.Rect().sizeDelta = new Vector2(0f, 60f);
        Inset("Caption", fps.Transform, false, 8f, 0f, 120f, 0f).Text("Frames per second", 36f, Hex("#8A93A6"), UiAlignment.MiddleLeft);
        var fpsLabel = fps.Text("60", 36f, Hex("#8A93A6"), UiAlignment.MiddleRight);
        fps.AddComponent<UIComponentFpsCounter>().fpsCounterText = fpsLabel;

        // Fills the drawer's remaining references, which must all be in place before Build
        // activates the root.
        drawerBehaviour.openButton = open.GetComponent<Button>();
        drawerBehaviour.closeButton = close.GetComponent<Button>();
        drawerBehaviour.drawer = drawer;
    }

    /// <summary>
    /// Builds a row with a caption on the left and a state pill on the right, and gives the toggle
    /// the pill, its text and both colours to switch between. The pill takes no presses, so a tap
    /// on it counts for the row, which holds the Button.
    /// </summary>
    static T Toggle<T>(Transform list, string caption) where T : UIComponentButtonToggle, new()
    {
        var row = Node(caption, list, false);
        row.Rect().sizeDelta = new Vector2(0f, 124f);
        row.Fill(Hex("#F1F3F8"), 36f);
        row.AddComponent<Button>();
        var toggle = row.AddComponent<T>();
        Inset("Caption", row.Transform, false, 34f, 0f, 200f, 0f).Text(caption, 50f, Ink, UiAlignment.MiddleLeft).Fitted(50f, 30f);
        var pill = Placed("State", row.Transform, false, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150f, 78f));
        toggle.icon = pill.Fill(Hex("#4CC76A"), 39f, raycast: false);
        toggle.stateText = Label("State Text", pill.Transform, false, "ON", 40f, Paper);
        toggle.onColor = Hex("#4CC76A");
        toggle.offColor = Hex("#B8BDC8");
        return toggle;
    }

    /// <summary>A switch row that, when the launch chose the edges, dims and says so under its caption.</summary>
    static void SmoothEdgesRow(Transform list)
    {
        const string caption = "Smooth edges";
        var toggle = Toggle<UIComponentButtonSmoothEdges>(list, caption);
        var row = toggle.Owner;
        toggle.group = row.AddComponent<CanvasGroup>();
        // Relies on Toggle naming its label "Caption". It is looked up before the second caption
        // below is created, when the row has just one.
        toggle.freeCaption = row.Transform.Find("Caption")!.Owner;
        var chosen = Inset("Fixed Caption", row.Transform, false, 34f, 0f, 200f, 0f);
        Inset("Caption", chosen.Transform, false, 0f, 50f, 0f, 8f).Text(caption, 46f, Ink, UiAlignment.MiddleLeft).Fitted(46f, 28f);
        Inset("Note", chosen.Transform, false, 0f, 10f, 0f, 70f).Text("Set by --edges", 34f, Hex("#4E5568"), UiAlignment.MiddleLeft).Fitted(34f, 24f);
        // The toggle gets two captions for the same area, a plain one and a smaller one with a
        // note underneath. The second starts hidden, so that they do not print over each other.
        toggle.fixedCaption = chosen;
        chosen.SetActive(false);
    }

    /// <summary>The caption and the value in per cent on top, below them a track whose fill and knob follow the value.</summary>
    static void VolumeSlider(Transform list, string caption, UIComponentVolumeSlider.Channel channel)
    {
        var row = Node(caption, list, false);
        row.Rect().sizeDelta = new Vector2(0f, 156f);
        row.Fill(Hex("#F1F3F8"), 36f);
        Inset("Caption", row.Transform, false, 34f, 76f, 150f, 6f).Text(caption, 50f, Ink, UiAlignment.MiddleLeft).Fitted(50f, 30f);
        var percent = Inset("Percent", row.Transform, false, 300f, 76f, 34f, 6f).Text("100 %", 40f, Hex("#6E7689"), UiAlignment.MiddleRight);
        // The whole band takes the press, not only the thin bar; the knob's half-width is kept free at each end.
        var track = Inset("Track", row.Transform, false, 60f, 8f, 60f, 80f);
        // Fully transparent, there just to give the Slider an area to press. The bar, fill and
        // knob turn raycasts off, so each press lands on the track, which holds the Slider.
        track.Fill(new Color(0f, 0f, 0f, 0f));
        var bar = Placed("Bar", track.Transform, false, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 18f));
        // Placed has set a single anchor point; spreading the anchors over the full width turns
        // the size's 0 into "no difference from the track", so the bar is as wide as the track.
        bar.Rect().anchorMin = new Vector2(0f, 0.5f);
        bar.Rect().anchorMax = new Vector2(1f, 0.5f);
        bar.Fill(Hex("#B8BDC8"), 9f, raycast: false);
        var fill = Node("Fill", bar.Transform, false);
        fill.Rect().anchorMin = Vector2.Zero;
        // The fill's width comes from its anchors alone, with no size added: an anchorMax.x of 0.5
        // covers half the bar. The knob's anchor uses the same fraction of the track, which has
        // the bar's width, so both meet at the same spot.
        fill.Rect().anchorMax = new Vector2(0.5f, 1f);
        fill.Rect().pivot = Vector2.Zero;
        fill.Rect().sizeDelta = Vector2.Zero;
        fill.Fill(Hex("#4CC76A"), 9f, raycast: false);
        var knob = Node("Knob", track.Transform, false);
        knob.Rect().anchorMin = knob.Rect().anchorMax = new Vector2(0.5f, 0.5f);
        knob.Rect().sizeDelta = new Vector2(52f, 52f);
        knob.Fill(Paper, 26f, shadow: true, raycast: false);
        var slider = track.AddComponent<Slider>();
        slider.fill = fill.Rect();
        slider.handle = knob.Rect();
        var binding = track.AddComponent<UIComponentVolumeSlider>();
        binding.channel = channel;
        binding.slider = slider;
        binding.percentText = percent;
    }

    /// <summary>A row whose pill names the text size and steps to the next one on each click.</summary>
    static void TextSizeRow(Transform list)
    {
        var row = Node("Text size", list, false);
        row.Rect().sizeDelta = new Vector2(0f, 124f);
        row.Fill(Hex("#F1F3F8"), 36f);
        row.AddComponent<Button>();
        var button = row.AddComponent<UIComponentButtonTextSize>();
        Inset("Caption", row.Transform, false, 34f, 0f, 200f, 0f).Text("Text size", 50f, Ink, UiAlignment.MiddleLeft).Fitted(50f, 30f);
        var pill = Placed("State", row.Transform, false, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150f, 78f));
        pill.Fill(Hex("#3DA5F5"), 39f, raycast: false);
        button.stateText = Label("State Text", pill.Transform, false, "100 %", 40f, Paper).Fitted(40f, 24f);
    }

    /// <summary>A button row with the same raised, two-tone look as the panels and the result buttons.</summary>
    static T Action<T>(Transform list, string caption, Color color, Color shade) where T : UIButton, new()
    {
        var row = Node(caption, list, false);
        row.Rect().sizeDelta = new Vector2(0f, 124f);
        row.Fill(shade, 36f);
        row.AddComponent<Button>();
        var action = row.AddComponent<T>();
        var face = Inset("Face", row.Transform, false, 0f, 10f, 0f, 0f);
        face.Fill(color, 36f, raycast: false);
        Label("Caption", face.Transform, false, caption, 50f, Paper);
        return action;
    }

    /// <summary>A round badge at the card's top corner in the next colour, its mark in the middle; hidden until marks are on.</summary>
    static void MarkBadge(ColorUpgradePanel panel)
    {
        var ring = Placed("Next Mark", panel.Transform, true, new Vector2(1f, 1f), new Vector2(0f, 92f), new Vector2(86f, 86f));
        ring.Fill(Paper, 43f, shadow: true, raycast: false);
        var badge = Inset("Colour", ring.Transform, true, 7f, 7f, 7f, 7f);
        panel.markBadge = ring.GetComponent<Image>();
        var swatch = badge.Fill(Paper, 36f, raycast: false);
        var symbol = Inset("Mark", badge.Transform, true, 12f, 12f, 12f, 12f).Fill(Paper, raycast: false);
        // Keeps the symbol's own proportions instead of stretching it to the square.
        symbol.preserveAspect = true;
        panel.markSymbol = symbol;
        panel.markSwatch = swatch;
        // Hides the ring and with it the disc and symbol inside; the panel keeps references to all
        // three images.
        ring.SetActive(false);
    }

    /// <summary>
    /// Builds one upgrade card without a parent and adds the panel type asked for. Shadow and body
    /// are both 14 shorter than the card, one at the bottom and one at the top, so the shade shows
    /// as a lower edge.
    /// </summary>
    static T Panel<T>(string name, Color main, Color shade) where T : UpgradePanel, new()
    {
        var o = Node(name, null, true);
        o.Rect().sizeDelta = new Vector2(240f, 320f);
        var hit = o.Fill(new Color(0f, 0f, 0f, 0f)); // the whole card takes the tap
        _ = hit;
        var shadow = Inset("Shadow", o.Transform, true, 0f, 0f, 0f, 14f).Fill(shade, 40f, raycast: false);
        var body = Inset("Body", o.Transform, true, 0f, 14f, 0f, 0f).Fill(main, 40f, raycast: false);
        // Band, labels and chip follow the card's width: the row widens its cards when one hides.
        var band = Strip("Title Band", o.Transform, true, 1f, 14f, -14f, 120f);
        var bandImage = band.Fill(shade, 28f, raycast: false);
        var title = Inset("Title", band.Transform, true, 12f, 6f, 12f, 6f).Text("", 40f, Paper).Fitted(40f, 26f);
        var level = Strip("Level", o.Transform, true, 0.5f, 14f, -4f, 70f).Text("LVL.0", 42f, Paper).Fitted(42f, 28f);
        // The price sits in a darker chip, so it reads as the thing the tap pays.
        var chip = Strip("Price", o.Transform, true, 0f, 18f, 34f, 84f);
        chip.Fill(new Color(0f, 0f, 0f, 0.12f), 28f, raycast: false);
        var cost = Inset("Cost", chip.Transform, true, 12f, 0f, 12f, 0f).Text("$0", 56f, Paper).Fitted(56f, 30f);

        o.AddComponent<Button>();
        var visual = o.AddComponent<UpgradePanelVisual>();
        visual.levelText = level;
        visual.titleText = title;
        visual.costText = cost;
        visual.mainBackground = body;
        visual.mainShadowBackground = shadow;
        visual.titleBackground = bandImage;
        // The same colours the card was just built with, so the active state matches its first
        // look. The inactive scheme below is grey for every kind of card.
        visual.activeColor = new UpgradePanelVisual.ColorScheme
        {
            mainColor = main, mainShadowColor = shade, titleBackgroundColor = shade, textColor = Paper, textTitleColor = Paper,
        };
        visual.unActiveColor = new UpgradePanelVisual.ColorScheme
        {
            mainColor = Hex("#D5D9E1"), mainShadowColor = Hex("#A9AFBC"), titleBackgroundColor = Hex("#C2C7D1"),
            textColor = Hex("#6E7689"), textTitleColor = Hex("#5E6678"),
        };
        var panel = o.AddComponent<T>();
        panel.visual = visual;
        // The type parameter does not say which panel this is, so the created instance is tested;
        // the colour panel alone gets a badge.
        if (panel is ColorUpgradePanel colour) MarkBadge(colour);
        return panel;
    }
}
