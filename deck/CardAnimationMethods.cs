using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Deck;

/// <summary>Particle effects that the card's clips ask for through their events; every card makes them, so they come from the pool.</summary>
public sealed class CardAnimationMethods : Component
{
    public ObjectTemplate? spawnParticlesPrefab;
    public ObjectTemplate? wrongParticlesPrefab;
    public ObjectTemplate? collectParticlesPrefab;

    /// <summary>Travels with the card.</summary>
    public void SpawnParticles()
    {
        if (spawnParticlesPrefab is not null)
        {
            InstantiatePooled(spawnParticlesPrefab, Transform.Position, TemplateRotation(spawnParticlesPrefab), Transform);
        }
    }

    /// <summary>Stays where the wrong press happened, on the game canvas.</summary>
    public void WrongParticles()
    {
        if (wrongParticlesPrefab is null)
        {
            return;
        }

        // The card template puts the effect's spot on the first child; without one the object itself will do.
        var at = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
        InstantiatePooled(wrongParticlesPrefab, at, TemplateRotation(wrongParticlesPrefab), GameCanvas.Of(Engine)?.Transform);
    }

    /// <summary>Stays where the card was collected, on the game canvas, at the template's own scale.</summary>
    public void CollectParticles()
    {
        if (collectParticlesPrefab is null)
        {
            return;
        }

        var copy = InstantiatePooled(collectParticlesPrefab, Transform.Position, TemplateRotation(collectParticlesPrefab), GameCanvas.Of(Engine)?.Transform);
        copy.Transform.LocalScale = collectParticlesPrefab.Inspect().Transform.LocalScale;
    }

    private static System.Numerics.Quaternion TemplateRotation(ObjectTemplate template) => template.Inspect().Transform.LocalRotation;
}
