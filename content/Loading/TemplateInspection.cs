using MatchStack.Engine.Scenes;

namespace MatchStack.Content.Loading;

/// <summary>
/// Builds a copy of each template made in code once at load, so an animation event that no part of its object
/// answers (a renamed method, a misspelt name) is a content error before play, not a silent warning mid-level.
/// The copies are dropped after the check.
/// </summary>
public static class TemplateInspection
{
    /// <summary>What the errors name as their file: these templates are made in code, not read from a file.</summary>
    public const string Source = "templates";

    public static void Check(IEnumerable<ObjectTemplate> templates, ContentProblems problems)
    {
        foreach (var template in templates)
        {
            try
            {
                template.BuildDetached();
            }
            catch (Exception e)
            {
                problems.Error(Source, template.Name, "the template could not be built: " + e.GetType().Name + ": " + e.Message);
                continue;
            }

            foreach (var name in template.UnknownEvents)
            {
                problems.Error(Source, template.Name, "an animation calls '" + name + "', which no part of the animated object answers");
            }
        }
    }
}
