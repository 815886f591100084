using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Fixtures;

/// <summary>Pieces the level-scene fixtures share: rectangles, silent sounds, the card's plain state machine, camera and canvas.</summary>
internal static class FixtureParts
{
    /// <summary>An interface object of a size at an anchored position, under a parent when given.</summary>
    public static GameObject RectObject(string name, Transform? parent, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name, rect: true);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = at;
        return go;
    }

    /// <summary>A sound slot with a silent 10 ms clip named after it.</summary>
    public static AudioData Sound(string name) => new() { audioClip = new AudioClip(name, new float[441]) };

    /// <summary>A card state machine that knows every name the game uses and animates nothing.</summary>
    public static AnimatorController CardController() =>
        new AnimatorController("TestCard")
            .State("Idle", null)
            .State("Spawn", null, next: "Idle")
            .State(CardAnimations.FlyEffect, null)
            .Bool(CardAnimations.IsLocked)
            .Trigger(CardAnimations.Wrong)
            .Trigger(CardAnimations.Collect)
            .Trigger(CardAnimations.Shake)
            .Trigger(CardAnimations.Explode);

    /// <summary>The main camera fitted to a portrait 1080 x 1920 screen, and the game canvas in front of it.</summary>
    public static GameObject CameraAndGameCanvas()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f * 1920f / 1080f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var canvasGo = new GameObject("GameCanvas", rect: true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GameCanvas>();
        return canvasGo;
    }

    /// <summary>A sound player whose named slots hold silent clips (the other slots stay unset and silent).</summary>
    public static AudioManager AudioManagerWith(params string[] slots)
    {
        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        foreach (var slot in slots)
        {
            var field = typeof(AudioManager).GetField(slot) ?? throw new ArgumentException($"AudioManager has no slot '{slot}'.");
            field.SetValue(audio, Sound(slot));
        }

        return audio;
    }

    /// <summary>Lays board cards under a board root, in order, each forced to its face.</summary>
    public static void AddBoardCards(Transform root, IEnumerable<BoardCardLayout> cards, IReadOnlyList<CardData> faces, Func<string, GameObject> buildCard)
    {
        var i = 0;
        foreach (var card in cards)
        {
            var go = buildCard("BoardCard" + i++);
            go.Transform.SetParent(root, false);
            go.RectTransform!.AnchoredPosition = new Vector2(card.X, card.Y);
            go.AddComponent<ForceCard>().dataToForce = faces[card.Face];
        }
    }

    /// <summary>Gives a board root a fixed hand, kept as authored.</summary>
    public static void AddForcedHand(Transform root, IEnumerable<int> hand, IReadOnlyList<CardData> faces)
    {
        var marker = new GameObject("ForceDeck");
        marker.Transform.SetParent(root, false);
        var forceDeck = marker.AddComponent<ForceDeck>();
        forceDeck.randomize = false;
        forceDeck.forcedDeck.AddRange(hand.Select(f => faces[f]));
    }

    /// <summary>A plain card: a backing image, a face image child, the plain state machine and the card component.</summary>
    public static GameObject PlainCard(string name, Vector2 size, bool faceCatchesPointer = true)
    {
        var go = RectObject(name, null, size, Vector2.Zero);
        go.AddComponent<Image>();
        var face = RectObject("Face", go.Transform, size, Vector2.Zero);
        var image = face.AddComponent<Image>();
        image.RaycastTarget = faceCatchesPointer;
        var animator = go.AddComponent<Animator>();
        animator.Controller = CardController();
        var card = go.AddComponent<Card>();
        card.contentImage = image;
        card.animator = animator;
        return go;
    }

    /// <summary>A hand slot with its placeholder child.</summary>
    public static ObjectTemplate SlotTemplate(Vector2 size) => new("Slot", () =>
    {
        var go = RectObject("Slot", null, size, Vector2.Zero);
        var point = go.AddComponent<FaceUpCardPoint>();
        var placeholder = RectObject("Placeholder", go.Transform, size, Vector2.Zero);
        point.image = placeholder.AddComponent<Image>();
        point.image.RaycastTarget = false;
        return go;
    });
}
