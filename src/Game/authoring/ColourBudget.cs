using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// Whether a level's colours can be paid for by its own pieces. The sure way through a level is the plain
/// one: keep the starting worker, buy nothing but colours, and unlock each as soon as it is affordable
/// (the colour panel opens the locked colour with the most pieces). Every colour costs its base price
/// times one more than the colours already open, so the prices grow with the count while each colour's
/// pieces pay a fixed amount: past some count the plain way runs dry. A level that passes this is
/// always winnable; buying workers and merges on the way only makes it quicker.
/// </summary>
public static class ColourBudget
{
    /// <summary>The colours the plain way opens, and the money it lacks at the first it cannot pay (0 when all are paid).</summary>
    public readonly record struct Outcome(int Payable, int Colours, float Price, float Money);

    public static Outcome Plan(LevelPreset preset, LevelSceneData scene, GameSettings settings, WorkerStats starter)
    {
        var tiles = LevelLayout.CountTiles(preset);
        var open = OpenAtStart(tiles, scene);
        int opened = open.Count(o => o);

        // Money only comes from placing pieces; the pieces of every open colour are placed before a purchase is needed.
        double money = settings.startMoneyAmount;
        for (int id = 0; id < tiles.Length; id++) if (open[id]) money += tiles[id] * (double)starter.moneyEarn;
        while (opened < open.Length)
        {
            double price = settings.colorCost + settings.colorCost * (double)opened;
            if (money < price) return new Outcome(opened, open.Length, (float)price, (float)money);
            money -= price;
            int next = Largest(tiles, open);
            open[next] = true;
            opened++;
            money += tiles[next] * (double)starter.moneyEarn;
        }
        return new Outcome(opened, open.Length, 0f, (float)money);
    }

    /// <summary>The colours open when the level starts, by colour id: the listed ones, and with <c>unlockRandom</c> the largest other.</summary>
    public static bool[] OpenAtStart(int[] tiles, LevelSceneData scene)
    {
        var open = new bool[tiles.Length];
        int opened = 0;
        foreach (int id in scene.unlocked)
            if (id >= 0 && id < open.Length && !open[id]) { open[id] = true; opened++; }
        if (scene.unlockRandom && opened < open.Length) open[Largest(tiles, open)] = true;
        return open;
    }

    // The colour panel's choice: the most pieces, the last of equals.
    static int Largest(int[] tiles, bool[] open)
    {
        int best = -1;
        for (int id = 0; id < tiles.Length; id++)
            if (!open[id] && (best < 0 || tiles[id] >= tiles[best])) best = id;
        return best;
    }
}
