namespace MatchStack.Engine.Hosting;

/// <summary>Routes this frame's pointer input to interface elements (frame step 1).</summary>
public interface IPointerDispatcher
{
    void Dispatch(EngineRuntime runtime);
}
