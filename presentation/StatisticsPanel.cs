using MatchStack.Engine.Hosting;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>The statistics panel: the figures and charts are laid out by its template; it pauses play while open.</summary>
public sealed class StatisticsPanel : PausingPanel
{
    /// <summary>Opens the panel from a screen's button.</summary>
    public static void Open(EngineRuntime engine, ObjectTemplate? template) => OpenFrom(engine, template, "The statistics panel template is missing; the panel cannot open.");
}
