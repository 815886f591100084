namespace MatchStack.Engine.Hosting;

/// <summary>Draws one frame of the scene tree (frame step 7).</summary>
public interface IFrameRenderer
{
    void Render(EngineRuntime runtime);
}
