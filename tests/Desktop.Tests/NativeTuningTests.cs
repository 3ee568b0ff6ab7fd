using MosaicCrew.Desktop.Hosting;

namespace MosaicCrew.Desktop.Tests;

/// <summary>The window opens under the plain character locale, and the environment is as it was after, also when the opening fails.</summary>
public sealed class NativeTuningTests
{
    [Fact]
    public void The_window_opens_under_the_plain_character_locale_and_the_environment_comes_back()
    {
        if (!OperatingSystem.IsLinux() || NativeTuning.Named("LC_ALL") != null) return; // a player's LC_ALL wins
        var own = NativeTuning.Named("LC_CTYPE");
        string? during = null;
        NativeTuning.OpenUnderPlainCharacters(() => during = NativeTuning.Named("LC_CTYPE"));
        Assert.Equal("C", during);
        Assert.Equal(own, NativeTuning.Named("LC_CTYPE"));

        Assert.Throws<InvalidOperationException>(() => NativeTuning.OpenUnderPlainCharacters(() => throw new InvalidOperationException("no display")));
        Assert.Equal(own, NativeTuning.Named("LC_CTYPE"));
    }
}
