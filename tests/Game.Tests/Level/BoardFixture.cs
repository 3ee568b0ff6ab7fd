/*
 * Builds a small playable board for tests: the constructor turns a picture into a level preset,
 * registers a scene under the preset's name and loads it at once. The scene callback creates the
 * managers first and the board last, because the board builder needs the LevelManager. The board
 * is then complete but not started; a test calls Start for the supply and tiles, and Steps to let
 * game time pass.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tests.Level;

/// <summary>A level scene with its board built from a small inline picture, headless.</summary>
sealed class BoardFixture
{
    public static readonly Color Red = Color.FromBytes(214, 40, 57);
    public static readonly Color Green = Color.FromBytes(58, 157, 75);
    public static readonly Color Blue = Color.FromBytes(47, 128, 192);

    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly LevelDefinition Level;
    public readonly BoardTemplates Templates;
    /// <summary>
    /// Build, LevelManager and Wallet are filled by the scene callback, so they are null until the
    /// constructor has loaded the scene.
    /// </summary>
    public BoardBuild Build = null!;
    public LevelManager LevelManager = null!;
    public PlayerWallet Wallet = null!;

    public BoardFixture(PixelImage picture, int cellScale = 1, Action<LevelSceneData>? scene = null, float colorCost = 5f, float cellSize = 1f)
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Host = new HeadlessHost(Runtime);
        var preset = new LevelPreset { sceneName = "Test Level", texture = picture, cellScale = cellScale, cellSize = cellSize };
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                // Each colour enters the preset once, in the order a scan along x and then y first
                // meets it, and clear pixels are skipped. A row of red, green, blue, green, red
                // gives red 0, green 1 and blue 2, so a scene with unlocked { 0 } opens red.
                if (!LevelPreset.IsClear(c) && preset.IndexOfColor(c) < 0) preset.puzzleSettings.Add(new LevelPuzzleSettings(c));
            }
        var data = new LevelSceneData();
        scene?.Invoke(data);
        Level = new LevelDefinition { name = "test", preset = preset, scene = data };
        Templates = BoardTemplates.Create();
        Runtime.Scenes.Register(preset.sceneName, s =>
        {
            var global = SceneObject.Create("Global");
            var game = global.AddComponent<GameManager>();
            game.gameSettings.colorCost = colorCost;
            global.AddComponent<SettingsManager>();
            global.AddComponent<VibrationManager>();
            global.AddComponent<AudioManager>();
            var texts = SceneObject.Create("Floating Texts");
            // Kept inactive until Setup has handed over the label template, so the manager never
            // becomes active without it.
            texts.SetActive(false);
            texts.AddComponent<FloatingTextManager>().Setup(FloatingText.CreateTemplate());
            texts.SetActive(true);
            Wallet = global.AddComponent<PlayerWallet>();
            var level = SceneObject.Create("Level");
            LevelManager = level.AddComponent<LevelManager>();
            LevelManager.preset = preset;
            level.AddComponent<GameplayManager>();
            Build = LevelSceneBuilder.BuildBoard(s, Level, Templates, LevelManager);
        });
        Runtime.Scenes.LoadNow(preset.sceneName);
        // Has to follow LoadNow, which is what assigns Wallet.
        Wallet.ResetMoney();
        Wallet.UpdateMoney(0f);
    }

    public LevelTilesManager Tiles => Build.tilesManager;
    public LevelPuzzlesManager Puzzles => Build.puzzlesManager;
    public LevelPreset Preset => Level.preset;

    /// <summary>The level-start steps that belong to the board: supply first, then the tiles.</summary>
    public BoardFixture Start()
    {
        Puzzles.OnGameStarted();
        Tiles.OnGameStarted(Preset, Templates.database);
        return this;
    }

    /// <summary>
    /// Single throws when no group, or more than one, has the colour, so a wrong colour fails here
    /// and not later in the test.
    /// </summary>
    public LevelPuzzleParent Group(Color c) => Build.groups.Single(g => Preset.puzzleSettings[g.presetID].pixelColor == c);

    public void Steps(float seconds, float dt = 1f / 60f)
    {
        // Rounded before the cast, as a quotient a hair under a whole number would lose a frame:
        // 0.3 s at 1/60 s is 18 steps.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    /// <summary>The texts of the floating "+N" labels showing now.</summary>
    public List<string> ShownTexts() => Runtime.FindAll<FloatingText>()
        .Where(t => t.Owner.Scene != null && t.Owner.ActiveInHierarchy && t.Label != null)
        .Select(t => t.Label!.text).ToList();

    public static PixelImage Row(params Color[] pixels) => PixelImage.FromRows(pixels);
}
