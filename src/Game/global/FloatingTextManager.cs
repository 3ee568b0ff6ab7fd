using System.Globalization;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Foundation;
using MosaicCrew.Pooling;

namespace MosaicCrew.Global;

/// <summary>Hands out pooled floating texts near a point in the world and takes them back when they are done.</summary>
public sealed class FloatingTextManager : Singleton<FloatingTextManager>
{
    internal FloatingText? floatingTextTemplate;
    internal int startSize = 10;
    [RuntimeState] Pool<FloatingText>? floatingTextPool;
    [RuntimeState] Camera? mainCamera;
    const int MaxPlusLabels = 256;
    readonly Dictionary<float, string> plusLabels = new();

    /// <summary>For the authoring code that builds the manager.</summary>
    public void Setup(FloatingText template, int size = 10)
    {
        floatingTextTemplate = template;
        startSize = size;
    }

    public Pool<FloatingText>? Pool => floatingTextPool;

    protected override void Created()
    {
        base.Created();
        if (floatingTextTemplate == null) return;
        var factory = new TemplateFactory<FloatingText>(floatingTextTemplate.Owner, Transform);
        floatingTextPool = new Pool<FloatingText>(factory, startSize);
    }

    /// <summary>The "+N" for a payment, each amount's text made once: pieces keep paying the same few amounts.</summary>
    public void CreateFloatingCoin(Vector3 position, float amount) => CreateFloatingCoin(position, PlusLabel(amount));

    string PlusLabel(float amount)
    {
        if (plusLabels.TryGetValue(amount, out var label)) return label;
        label = "+" + amount.ToString(CultureInfo.InvariantCulture);
        // Bounded, in case amounts ever grow without end: past the bound each text is made anew.
        if (plusLabels.Count < MaxPlusLabels) plusLabels.Add(amount, label);
        return label;
    }

    public void CreateFloatingCoin(Vector3 position, string content)
    {
        if (!Component.Exists(mainCamera)) mainCamera = Camera.Main;
        float dx = Rng.Range(-0.5f, 0.5f);
        float dy = Rng.Range(0.25f, 0.55f);
        floatingTextPool?.Allocate().Create(position + new Vector3(dx, dy, 0f), content, mainCamera);
    }

    public void Release(FloatingText floatingText) => floatingTextPool?.Release(floatingText);
}
