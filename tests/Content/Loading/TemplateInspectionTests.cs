/*
 * Runs TemplateInspection.Check over hand-made templates and over the shipped ones, and reads the
 * outcome from the ContentProblems passed in. Animated makes a template whose clip raises the
 * named events, and Receiver supplies the method that answers one of them.
 */
using MatchStack.Content.Loading;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Tests.Content.Loading;

/// <summary>Every template made in code is built once at load; an animation event nothing answers is a content error.</summary>
public sealed class TemplateInspectionTests
{
    public sealed class Receiver : Component
    {
        /// <summary>
        /// The name alone matters to the check, so the body can stay empty: "Land" is answered,
        /// "Lnad" is not.
        /// </summary>
        public void Land()
        {
        }
    }

    private static ObjectTemplate Animated(string name, params string[] events)
    {
        var clip = new AnimationClip("play", 0.5f);
        foreach (var e in events)
        {
            clip.Event(0.1f, e);
        }

        var controller = new AnimatorController(name + "Controller") { DefaultState = "Play" }.State("Play", clip);
        return new ObjectTemplate(name, () =>
        {
            var root = new GameObject(name);
            root.AddComponent<Animator>().Controller = controller;
            // The receiver sits on a child while the animator is on the root, so "Land" passes
            // only if the check looks below the root.
            var child = new GameObject("Part");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Receiver>();
            return root;
        });
    }

    [Fact]
    public void Unknown_events_and_failed_builds_are_errors_naming_the_template_and_answered_events_are_not()
    {
        var problems = new ContentProblems();
        var templates = new[]
        {
            Animated("Landing", "Land"),
            Animated("Misspelt", "Land", "Lnad", "Vanish"),
            new ObjectTemplate("Broken", () => throw new InvalidOperationException("no art")),
        };

        TemplateInspection.Check(templates, problems);

        // The errors follow the order of the templates and, within one, of its events. "Landing"
        // adds none, and the exception from "Broken" becomes an error instead of escaping Check.
        Assert.Equal(
            [
                "templates: Misspelt: an animation calls 'Lnad', which no part of the animated object answers",
                "templates: Misspelt: an animation calls 'Vanish', which no part of the animated object answers",
                "templates: Broken: the template could not be built: InvalidOperationException: no art",
            ],
            problems.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void The_shipped_templates_answer_every_event_their_animations_call()
    {
        var problems = new ContentProblems();

        TemplateInspection.Check(Shipped.Installed.Templates.Checked(), problems);

        Assert.Empty(problems.Errors);
        // An empty list would also give no errors, so one known template has to be in it.
        Assert.Contains(Shipped.Installed.Templates.Checked(), t => t.Name == "Card");
    }
}
