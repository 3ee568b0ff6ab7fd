/*
 * Checks that the calm motion setting replaces shakes, flights and recoil with fades or stillness.
 * The first two tests use a small board fixture with red open and green locked, and compare lock
 * sizes and piece colours frame by frame. The last one plays a whole game world, where the camera,
 * a bought colour and the cannon come into play. Rest values are read before the event under test,
 * and later frames must equal them exactly.
 */
using System.Numerics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Global;
using static MosaicCrew.Tests.Level.BoardFixture;

namespace MosaicCrew.Tests.Level;

public class CalmMotionTests
{
    static BoardFixture Calm()
    {
        var f = new BoardFixture(Row(Red, Green), scene: s => s.unlocked = new() { 0 });
        // The settings instance comes with the scene that the fixture loads, so this follows the
        // constructor. It precedes Start so that red's lock already opens under calm motion.
        SettingsManager.instance!.CalmMotion = true;
        return f.Start();
    }

    [Fact]
    public void With_calm_motion_a_lock_never_shakes_and_an_opened_one_fades_away_at_its_size()
    {
        var f = Calm();
        var open = f.Group(Red).lockGO!;
        var closed = f.Group(Green).lockGO!;
        var openSize = open.Transform.LocalScale;
        var closedSize = closed.Transform.LocalScale;
        var alphas = new List<float>();
        // 300 frames are 5 seconds, which leaves time for the open lock to fade out and for a
        // shake of the closed one to show.
        for (int i = 0; i < 300; i++)
        {
            f.Runtime.Step(1f / 60f);
            Assert.Equal(closedSize, closed.Transform.LocalScale);
            // Size and alpha are sampled while the lock is active; once it is hidden there is no
            // fade left to measure.
            if (open.ActiveSelf)
            {
                Assert.Equal(openSize, open.Transform.LocalScale);
                alphas.Add(open.GetComponentsInChildren<MeshRenderer>(true)[0].material.color.a);
            }
        }
        Assert.False(open.ActiveSelf, "the opened lock is gone after its fade");
        Assert.Contains(alphas, a => a > 0.2f && a < 0.8f); // seen half-faded on the way
    }

    [Fact]
    public void With_calm_motion_an_unlocked_colour_fades_in_and_switching_it_off_brings_the_shake_back()
    {
        var f = Calm();
        var green = f.Group(Green);
        var piece = green.currentPuzzles[0];
        var renderer = piece.lODGroup!.renderers[0];
        var lockColour = renderer.material.color;
        var target = f.Preset.puzzleSettings[green.presetID].targetColor;
        green.Unlock();
        // 0.3 s is 18 frames, when the colour must have left the lock colour without reaching the
        // target. The 0.5 s below brings the total to 48 frames, by which time the fade must have
        // ended on the exact target.
        f.Steps(0.3f);
        var halfway = renderer.material.color;
        Assert.NotEqual(lockColour, halfway);
        Assert.NotEqual(target, halfway);
        f.Steps(0.5f);
        Assert.Equal(target, renderer.material.color);

        // A locked colour of another board starts shaking again as soon as calm motion is switched off.
        var g = Calm();
        var closed = g.Group(Green).lockGO!;
        var rest = closed.Transform.LocalScale;
        SettingsManager.instance!.CalmMotion = false;
        bool shook = false;
        // Waits up to 150 frames, 2.5 seconds, and stops at the first one where the lock's scale
        // differs from its rest size.
        for (int i = 0; i < 150 && !shook; i++) { g.Runtime.Step(1f / 60f); shook = closed.Transform.LocalScale != rest; }
        Assert.True(shook, "the lock shakes once calm motion is off");
    }

    [Fact]
    public void With_calm_motion_a_haptic_pulse_leaves_the_view_still_and_a_bought_colour_has_no_flight_burst_or_hop()
    {
        using var w = new Flow.FlowWorld(startMoney: 500f);
        w.FreezeWorkers();
        w.Step(30);
        SettingsManager.instance!.CalmMotion = true;
        var camera = MosaicCrew.Cameras.CameraManager.instance!.cameraTransform!;
        var rest = camera.LocalPosition;
        VibrationManager.instance!.Vibrate();
        for (int i = 0; i < 12; i++)
        {
            w.Step();
            Assert.Equal(rest, camera.LocalPosition);
        }

        // The first locked group has to be the one the panel opens next; the check after OnUpgrade
        // fails if it is not.
        var group = w.Puzzles.currentPuzzleParents.First(g => g.isLocked);
        var padlock = group.lockGO!;
        var where = padlock.Transform.Position;
        var size = padlock.Transform.LocalScale;
        w.Panel<MosaicCrew.UI.ColorUpgradePanel>().OnUpgrade(true);
        Assert.False(group.isLocked);
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            // The padlock may vanish within the 20 frames. Until then it has to stay in place at
            // its size, which rules out a flight.
            if (!padlock.ActiveSelf) break;
            Assert.Equal(where, padlock.Transform.Position);
            Assert.Equal(size, padlock.Transform.LocalScale);
        }
        Assert.Null(group.Transform.Find("Unlock Burst"));

        // The cannon's shot: no recoil, no shudder.
        var model = w.Runtime.Scenes.Loaded.SelectMany(sc => sc.Roots).Select(r => Named(r.Transform, MosaicCrew.Entities.EntitiesManager.CANNON_MODEL)).First(t => t != null)!;
        var cannon = model.Parent!;
        // The recoil would move the model and the shudder would scale its parent, so both are kept
        // as a pair and compared together each frame.
        var (modelAt, cannonSize) = (model.LocalPosition, cannon.LocalScale);
        w.Entities.LaunchEntity(MosaicCrew.Entities.EntityType.Worker, 0);
        for (int i = 0; i < 10; i++)
        {
            w.Step();
            Assert.Equal((modelAt, cannonSize), (model.LocalPosition, cannon.LocalScale));
        }
        // A hop would show as upward speed. 0.01 allows for physics noise, and pieces without a
        // body pass.
        Assert.All(group.currentPuzzles, p => Assert.True(p.rBody == null || p.rBody.velocity.Y <= 0.01f));
    }

    /// <summary>
    /// Depth-first search that includes the starting transform and returns the first match, or null
    /// when the name is nowhere below it.
    /// </summary>
    static Engine.Core.Transform? Named(Engine.Core.Transform t, string name)
    {
        if (t.Owner.Name == name) return t;
        foreach (var c in t.Children) if (Named(c, name) is { } found) return found;
        return null;
    }
}
