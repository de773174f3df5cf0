using System.Globalization;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.Conversation;

public sealed partial class chatManager
{
    private const string PersonaStart = " your name is Mira and you are a friend for user ";
    private const string PersonaAge = " and user age is ";
    private const string PersonaInterests = "and user intrest are ";
    private const string PersonaEnd = ",and you are not an AI model or assistant you are human.";

    private static readonly string[] DefaultRoles = ["user", "assistant", "user", "assistant"];

    /// <summary>The persona the proxy is told to play, with the player's profile folded in.</summary>
    public string MakeQuery() =>
        PersonaStart + Constant.name + PersonaAge + Constant.age.ToString(CultureInfo.InvariantCulture)
        + PersonaInterests + Constant.Intrests + PersonaEnd;

    /// <summary>
    /// Records a new question. The history keeps the two latest exchanges in time order, so the older pair moves
    /// down to slots 0 and 1 and the new question takes slot 2 with an empty answer until one arrives.
    /// </summary>
    public void UpdateLastQuestions(string? role, string? content)
    {
        EnsureHistorySlots();
        lastQuestions[0] = lastQuestions[2];
        lastQuestions[1] = lastQuestions[3];
        lastQuestions[2] = new QuestionAnswerPair(role, content);
        lastQuestions[3] = new QuestionAnswerPair(DefaultRoles[3], string.Empty);
        i++;
    }

    /// <summary>Records the answer to the latest question; a later answer to the same question replaces it.</summary>
    public void UpdateLastAnswer(string? role, string? content) => WriteAnswer(i, role, content);

    /// <summary>The six request entries: persona, the two exchanges, the question.</summary>
    internal Prompts BuildPrompts(string? question)
    {
        EnsureHistorySlots();
        var entries = new QuestionAnswerPair[Prompts.EntryCount];
        entries[0] = new QuestionAnswerPair("system", MakeQuery());
        for (var slot = 0; slot < 4; slot++)
        {
            var held = lastQuestions[slot];
            entries[slot + 1] = new QuestionAnswerPair(held?.role ?? DefaultRoles[slot], held?.content ?? string.Empty);
        }

        entries[5] = new QuestionAnswerPair("user", question ?? string.Empty);
        return new Prompts { prompt = entries };
    }

    /// <summary>
    /// Keeps an answer with the question it answers: <paramref name="questionNumber"/> is the value of
    /// <see cref="i"/> right after that question was recorded. An answer whose question has already left the
    /// history is not kept.
    /// </summary>
    private void WriteAnswer(int questionNumber, string? role, string? content)
    {
        EnsureHistorySlots();
        var slot = (i - questionNumber) switch
        {
            0 => 3,
            1 => 1,
            _ => -1,
        };

        if (slot < 0)
        {
            Log.Info("An answer arrived after its question had left the history; it is not kept");
        }
        else
        {
            lastQuestions[slot] = new QuestionAnswerPair(role, content);
        }

        j++;
    }

    private void EnsureHistorySlots()
    {
        if (lastQuestions is not { Length: 4 })
        {
            var fresh = NewHistory();
            if (lastQuestions is not null)
            {
                Array.Copy(lastQuestions, fresh, Math.Min(lastQuestions.Length, fresh.Length));
            }

            lastQuestions = fresh;
        }
    }
}
