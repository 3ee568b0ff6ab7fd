using MosaicCrew.Engine.Storage;

// Usage: MosaicCrew.PreferencesWriter <file>
// Continues from the generation found in the file and saves one complete generation after another:
// every key of a generation carries its number, so a reader can tell a mixed or torn state.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: MosaicCrew.PreferencesWriter <preferences file>");
    return 2;
}

var store = PreferencesStore.Open(args[0]);
int generation = store.GetInt(Generation.Key, 0);
bool announced = false;
while (true)
{
    generation++;
    Generation.Fill(store, generation);
    store.Save();
    if (!announced)
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}

/// <summary>The shape of one generation; the test reads it back with the same rules.</summary>
public static class Generation
{
    public const string Key = "generation";
    public const int Keys = 300;

    public static void Fill(PreferencesStore store, int n)
    {
        store.SetInt(Key, n);
        store.SetFloat("half", n * 0.5f);
        store.SetString("text", $"generation {n}");
        for (int i = 0; i < Keys; i++) store.SetInt($"k{i:000}", n + i);
    }

    /// <summary>Null when the store holds one whole generation, else what is wrong.</summary>
    public static string? Check(PreferencesStore store, out int n)
    {
        n = store.GetInt(Key, 0);
        if (n == 0) return store.Count == 0 ? null : "keys without a generation";
        if (store.GetFloat("half", -1f) != n * 0.5f) return $"half of {n} is {store.GetFloat("half", -1f)}";
        if (store.GetString("text", "") != $"generation {n}") return $"text of {n} is '{store.GetString("text", "")}'";
        for (int i = 0; i < Keys; i++)
        {
            int v = store.GetInt($"k{i:000}", -1);
            if (v != n + i) return $"k{i:000} of {n} is {v}";
        }
        return store.Count == Keys + 3 ? null : $"{store.Count} keys";
    }
}
