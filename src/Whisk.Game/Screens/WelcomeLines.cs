namespace Whisk.Game.Screens;

/// <summary>What Mira says when the game opens; one line is picked at random each launch.</summary>
public static class WelcomeLines
{
    public static IReadOnlyList<string> All { get; } =
    [
        "Hi there! I'm Mira. I was just hoping you'd come by!",
        "Oh, hello! I'm Mira, and I have so many questions for you today.",
        "Welcome back to my cosy room! Shall we have a little chat?",
        "Yay, you're here! I'm Mira. Ask me anything you like.",
        "Hello, friend! I was just stretching my paws. What shall we talk about?",
        "Hi! It's me, Mira. I saved the comfiest spot for our chat.",
    ];
}
