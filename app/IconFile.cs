using MatchStack.Content.Art;
using MatchStack.Desktop;

namespace MatchStack.App;

/// <summary>Writes the launcher icon (`--write-icon FILE`), which the Linux publish step puts beside the program.</summary>
public static class IconFile
{
    public const string Option = "--write-icon";

    public static int Write(string path)
    {
        if (!WindowIcon.SavePng(IconArt.Draw(IconArt.LauncherSize), path))
        {
            Console.Error.WriteLine($"MatchStack: could not write the icon to {path}");
            return 1;
        }

        return 0;
    }
}
