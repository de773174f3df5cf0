using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;

namespace Whisk.Game.Scenes;

/// <summary>What the main scene's builders share while they wire their screens to each other.</summary>
public sealed record MainSceneContext(Scene Scene, SceneObject Canvas, SceneObject Companion, UIManager Ui, SampleSpeechToText VoiceInput);
