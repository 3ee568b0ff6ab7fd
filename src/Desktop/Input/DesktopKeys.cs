using MosaicCrew.Engine.Input;

namespace MosaicCrew.Desktop.Input;

/// <summary>What a desktop player expects of the window itself, whatever the game is showing.</summary>
internal enum DesktopKey { None, Close, ToggleFullscreen }

/// <summary>The window's own shortcuts: Ctrl+Q closes (saving first), F11 and Alt+Enter switch full screen.</summary>
internal static class DesktopKeys
{
    public static DesktopKey Read(InputState input)
    {
        bool ctrl = Held(input, Keys.LeftControl) || Held(input, Keys.RightControl);
        bool alt = Held(input, Keys.LeftAlt) || Held(input, Keys.RightAlt);
        if (ctrl && input.GetKeyDown(Keys.Letter('Q'))) return DesktopKey.Close;
        if (input.GetKeyDown(Keys.F11)) return DesktopKey.ToggleFullscreen;
        if (alt && (input.GetKeyDown(Keys.Enter) || input.GetKeyDown(Keys.KeypadEnter))) return DesktopKey.ToggleFullscreen;
        return DesktopKey.None;
    }

    // A quick chord during a long frame is pressed and let go within one sample: the press still counts.
    static bool Held(InputState input, int key) => input.GetKey(key) || input.GetKeyDown(key);
}
