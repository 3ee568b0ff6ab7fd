/*
 * Entry point of the desktop program: it turns the command line into one action, runs it and
 * returns its exit code. Main registers the game's boot object, then parses against the root
 * command alone, which is enough to start the game. When that parse fails or picks another action,
 * AddCommands hangs the tool commands on the same root and the line is parsed again.
 * MosaicCrewBoot holds the steps that install the services and start the game's own code in a
 * given runtime.
 */
using System.CommandLine;
using MosaicCrew.Desktop.Hosting;

namespace MosaicCrew.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Set before any action is invoked; a boot object that is already registered is kept.
        GameBoot.Game ??= new MosaicCrewBoot();
        var root = LaunchCommand.Build();
        // Starting the game needs the root's options alone. The other commands (and the designers' tools with
        // them) are made for any other line: a command's name, a mistake, help, the version or a directive.
        var parsed = root.Parse(args);
        // With "autoplay --seed 7" the root does not know the word autoplay yet, so the first
        // parse reports errors. After AddCommands the second parse finds the command and takes
        // over its action.
        if (parsed.Errors.Count > 0 || parsed.Action != root.Action)
        {
            AddCommands(root);
            // A parse result reflects the commands known when it was made, so the old one cannot
            // be reused after the root has grown.
            parsed = root.Parse(args);
        }
        // A mistyped option is one line saying what is wrong; --help is there for the whole list.
        if (parsed.Action is System.CommandLine.Invocation.ParseErrorAction refusal) refusal.ShowHelp = false;
        return parsed.Invoke();
    }

    /// <summary>
    /// Called at most once per run, since a second call would add the same names to the root again.
    /// A command added here costs an ordinary game start nothing.
    /// </summary>
    static void AddCommands(RootCommand root)
    {
        // Several commands have a --content option, each with its own object. GetValue looks a
        // value up by that object, so an action must ask with the option added to its own command.
        var sortContent = new Option<string?>("--content") { Description = "Content folder whose levels/index.json is rewritten (for example: content)." };
        var sortLevels = new Command("sort-levels", "Print each level's size and order content/levels/index.json smallest first.") { sortContent };
        // Goes through ContentFolder.Resolve, as the game's own boot does, with only the content
        // folder filled in; validate-levels and autoplay fall back to ContentPaths.Root instead.
        sortLevels.SetAction(r => MosaicCrew.Gameplay.ScenesManager.SortValues(ContentFolder.Resolve(new LaunchOptions { ContentDirectory = r.GetValue(sortContent) }), Console.Out));
        root.Subcommands.Add(sortLevels);
        // Content tools: each subcommand calls a plain static method of the game that returns an exit code.
        var levelsContent = new Option<string?>("--content") { Description = "Content folder to check instead of the one next to the program." };
        var validateLevels = new Command("validate-levels", "Check every level (pictures, colours, groups, fields, order) and report each fault with its file and fix.");
        validateLevels.Options.Add(levelsContent);
        validateLevels.SetAction(r => MosaicCrew.Authoring.LevelValidator.Run(r.GetValue(levelsContent) ?? MosaicCrew.Authoring.ContentPaths.Root, Console.Out));
        root.Subcommands.Add(validateLevels);
        var timerStep = new Argument<string>("step") { Description = "start, end (prints the time since start) or reset." };
        var timerProfile = new Option<string?>("--profile") { Description = "Folder for the saved preferences instead of the user's config folder." };
        var levelTimer = new Command("level-timer", "Time a test play of a level; the start is kept in the preferences until end or reset.") { timerStep, timerProfile };
        levelTimer.SetAction(r =>
        {
            // The timer keeps its start in the preferences, so the services are installed first,
            // on a runtime made just for this call and with the profile folder given. No window or
            // game is started.
            MosaicCrew.Engine.Services.HostServices.Install(new MosaicCrew.Engine.Core.Runtime(), r.GetValue(timerProfile));
            return MosaicCrew.Foundation.TimerManager.RunCommand(r.GetValue(timerStep), Console.Out);
        });
        root.Subcommands.Add(levelTimer);
        var autoplayContent = new Option<string?>("--content") { Description = "Content folder to play instead of the one next to the program." };
        var autoplayLevel = new Option<string?>("--level") { Description = "Play only this level (its file name in levels/index.json)." };
        var autoplaySeed = new Option<int>("--seed") { Description = "Random seed of every run.", DefaultValueFactory = _ => MosaicCrew.Gameplay.AutoPlayer.DEFAULT_SEED };
        var autoplayTrace = new Option<bool>("--trace") { Description = "Also print every purchase with its game time, price and balance." };
        // The limit of 0.1 stands both in the help text and in the parser's argument; change them
        // together. The default comes from the factory when the option is left out.
        var autoplayFrame = new Option<float>("--frame-time") { Description = "Game seconds per frame (above 0, at most 0.1).", DefaultValueFactory = _ => MosaicCrew.Gameplay.AutoPlayer.DEFAULT_FRAME_TIME, CustomParser = OptionValues.Seconds("--frame-time", 0.1f) };
        var autoplay = new Command("autoplay", "Play every level headless with a simple player strategy and print how long each took, the workers bought and the merges.") { autoplayContent, autoplayLevel, autoplaySeed, autoplayTrace, autoplayFrame };
        autoplay.SetAction(r => MosaicCrew.Gameplay.AutoPlayReport.Run(r.GetValue(autoplayContent) ?? MosaicCrew.Authoring.ContentPaths.Root, r.GetValue(autoplayLevel), Console.Out, r.GetValue(autoplaySeed), r.GetValue(autoplayTrace), r.GetValue(autoplayFrame)));
        root.Subcommands.Add(autoplay);
        // Hands the picture tools the desktop's way of opening a window as a delegate. It is set
        // on this path only, before the tools' commands are added and can run.
        MosaicCrew.Tools.LookBook.PictureWindows.Open = Rendering.LookBookWindow.Open;
        var iconFolder = new Argument<string>("folder") { Description = "Folder to write mosaic-crew.png, .ico and .icns into." };
        var writeIcons = new Command("write-icons", "Paint the game's icon into the files the packages need.") { iconFolder };
        // The folder is a required argument: a line without it fails to parse and this action does
        // not run, hence the null-forgiving mark.
        writeIcons.SetAction(r => IconFiles.Write(r.GetValue(iconFolder)!, Console.Out));
        root.Subcommands.Add(writeIcons);
        MosaicCrew.Tools.ToolCommands.AddTo(root);
    }
}

/// <summary>The game itself: the player's files and services, then the game's own composition.</summary>
sealed class MosaicCrewBoot : IGameBoot
{
    public string? Boot(MosaicCrew.Engine.Core.Runtime runtime, LaunchOptions options)
    {
        // Services go in before the game's own boot, on the same runtime and for the chosen
        // profile. The string that GameAuthoring.Boot returns is passed back to the caller
        // unchanged.
        MosaicCrew.Engine.Services.HostServices.Install(runtime, options.ProfileDirectory);
        return MosaicCrew.Authoring.GameAuthoring.Boot(runtime, ContentFolder.Resolve(options), options.Level);
    }
}
