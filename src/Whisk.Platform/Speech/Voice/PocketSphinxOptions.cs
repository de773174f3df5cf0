namespace Whisk.Platform.Speech.Voice;

/// <summary>Where the US English model lives and how PocketSphinx is asked to search.</summary>
public sealed record PocketSphinxOptions
{
    public const string DefaultModelDirectory = "/usr/share/pocketsphinx/model/en-us";

    /// <summary>The folder with the acoustic model (<c>en-us</c>), the language model and the dictionary.</summary>
    public string ModelDirectory { get; init; } = DefaultModelDirectory;

    /// <summary>A language model file in place of the general one; null keeps the general one.</summary>
    public string? LanguageModelPath { get; init; }

    /// <summary>A JSGF grammar to search instead of a language model; null for none.</summary>
    public string? Grammar { get; init; }

    /// <summary>Further decoder options as name and value pairs, such as <c>-beam 1e-60</c>.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extra { get; init; } = [];

    public string AcousticModelPath => Path.Combine(ModelDirectory, "en-us");

    public string DictionaryPath => Path.Combine(ModelDirectory, "cmudict-en-us.dict");

    public string GeneralLanguageModelPath => Path.Combine(ModelDirectory, "en-us.lm.bin");
}
