using System.IO.Hashing;
using System.Text;
using MatchStack.Engine.Storage;
using MatchStack.Content.Loading;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>
/// Short fingerprints of the game's code and of its content, so a replay can tell what it was made with. XXH3 tells
/// builds and files apart as well as any hash needs to here, and loads no cryptographic library at start.
/// </summary>
public static class BuildVersions
{
    private static readonly Lazy<string> GameLazy = new(ComputeGame);
    private static readonly Lazy<string> ContentLazy = new(() => ComputeContent(ContentLoader.DefaultFolder));

    /// <summary>The code: the module ids of the engine, game, content and automation builds (a rebuilt change differs).</summary>
    public static string Game => GameLazy.Value;

    /// <summary>The shipped content files, names and bytes.</summary>
    public static string Content => ContentLazy.Value;

    /// <summary>Starts computing both fingerprints on a worker, so the first level's recording need not wait for them.</summary>
    public static void ComputeInBackground() => Task.Run(() => (GameLazy.Value, ContentLazy.Value));

    public static string ComputeContent(string folder)
    {
        var hash = new XxHash128();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                hash.Append(Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/') + "\n"));
                try
                {
                    hash.Append(BoundedFile.ReadAllBytes(file, ContentLoader.MaxFileBytes));
                }
                catch (FileRefusedException)
                {
                    // The loader refuses such a file with its own message; here it only must not hang or fill memory.
                    hash.Append("refused\n"u8);
                }
            }
        }

        return Convert.ToHexStringLower(hash.GetCurrentHash())[..16];
    }

    private static string ComputeGame()
    {
        var ids = new[]
        {
            typeof(Engine.Hosting.EngineRuntime), typeof(MatchStack.Level.GameManager), typeof(ContentLoader), typeof(BuildVersions),
        }.Select(static t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(string.Join(",", ids))))[..16];
    }
}
