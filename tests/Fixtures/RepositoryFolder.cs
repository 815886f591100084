namespace MatchStack.Tests.Fixtures;

/// <summary>The repository's own folder, for the tests that read its sources.</summary>
public static class RepositoryFolder
{
    /// <summary>The folder holding MatchStack.slnx, found above the test assembly.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MatchStack.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}
