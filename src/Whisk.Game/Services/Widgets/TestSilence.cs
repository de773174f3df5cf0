using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Widgets;

/// <summary>Debug aid: silences the companion's voice.</summary>
public sealed class TestSilence : Component
{
    /// <summary>Stops whatever the companion is saying; the speaking component hooks itself in here.</summary>
    public Action? silenceSpeaker { get; set; }

    public void SilenceTest()
    {
        if (silenceSpeaker is null)
        {
            Log.Info("Nothing is speaking to silence");
            return;
        }

        silenceSpeaker();
    }
}
