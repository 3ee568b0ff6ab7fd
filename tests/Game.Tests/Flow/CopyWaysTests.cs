/*
 * Boots the authored game headless, gathers every component found after three frames, and copies
 * each sampled one twice through TemplateCopier: once by CopyFieldsUncompiled and once by
 * CopyFieldsCompiled. Both copies share one map, so a remapped reference must come out as the same
 * object in either. The results are then compared field by field over CopiedFields, with lists
 * checked by content.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Tests.Flow;

/// <summary>Every component of the game, as its templates and a started level hold it, is copied alike by a type's first copies and by its compiled routine.</summary>
public sealed class CopyWaysTests
{
    [Fact]
    public void Every_component_of_a_started_level_copies_the_same_both_ways()
    {
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Cherries");
        GameAuthoring.Boot(rt, null, null);
        rt.Boot();
        for (int i = 0; i < 3; i++) rt.Step(1 / 60f);

        var all = rt.FindAll<Component>();
        // References into the copied part are remapped to stand-ins, as a copy's map does.
        var map = new TemplateCopier.Map();
        foreach (var c in all)
        {
            map.pairs[c] = RuntimeHelpers.GetUninitializedObject(c.GetType());
            if (!map.pairs.ContainsKey(c.Owner))
            {
                var standIn = SceneObject.CreateDetachedCopy(c.Owner.Name, true);
                map.pairs[c.Owner] = standIn;
                map.pairs[c.Owner.Transform] = standIn.Transform;
            }
        }

        var types = 0;
        foreach (var group in all.GroupBy(c => c.GetType()))
        {
            types++;
            // At most 25 instances of a type are compared, which bounds the run while still
            // covering each type found.
            foreach (var original in group.Take(25))
            {
                // Both targets start with default fields, so a field that one way skips shows up
                // as a difference.
                var byReflection = (Component)RuntimeHelpers.GetUninitializedObject(original.GetType());
                var compiled = (Component)RuntimeHelpers.GetUninitializedObject(original.GetType());
                TemplateCopier.CopyFieldsUncompiled(original, byReflection, map);
                TemplateCopier.CopyFieldsCompiled(original, compiled, map);
                foreach (var f in TemplateCopier.CopiedFields(original.GetType()))
                {
                    object? a = f.GetValue(byReflection), b = f.GetValue(compiled), from = f.GetValue(original);
                    var where = $"{original.GetType().Name}.{f.Name} on {original.Owner.Name}";
                    if (from is IList source)
                    {
                        var (la, lb) = ((IList)a!, (IList)b!);
                        // A list has to be a new one in either copy; sharing the source list would
                        // let a copy's edits reach the original.
                        Assert.True(!ReferenceEquals(la, source) && !ReferenceEquals(lb, source) && la.GetType() == lb.GetType(), where);
                        Assert.True(la.Count == source.Count && lb.Count == source.Count, where);
                        for (int i = 0; i < la.Count; i++) Assert.True(Equals(la[i], lb[i]), where);
                    }
                    else Assert.True(Equals(a, b), where);
                }
            }
        }
        // Guards against passing on a nearly empty level, where the loops above would have little
        // to compare.
        Assert.True(types > 40, $"only {types} component types in a started level");
        rt.Scenes.Register("Empty", _ => { });
        rt.Scenes.LoadNow("Empty");
    }
}
