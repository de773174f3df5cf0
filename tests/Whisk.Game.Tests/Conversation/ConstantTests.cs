/*
 * Pins the texts, prices, counts and enum orders that Constant holds, so that an accidental edit
 * to the content fails a test. Constant is mutable static state, therefore the constructor resets
 * it before every case and the expected values are written out here instead of being read from it.
 * Theory rows name a list by string and ListNamed fetches the live list once the test runs. The
 * suggested questions and answers repeat a few texts, so Topics gives each pair a letter and the
 * list orders are spelled as strings of those letters.
 */
using System.Reflection;
using Whisk.Game.Conversation;

namespace Whisk.Game.Tests.Conversation;

/// <summary>
/// The tests read and write static fields, so they hold only while nothing else changes Constant at
/// the same time.
/// </summary>
public sealed class ConstantTests
{
    /// <summary>
    /// The texts must stay distinct, because the pairing test also looks a letter up from its text
    /// with Single, which throws on two matches as well as on none.
    /// </summary>
    private static readonly Dictionary<char, (string Question, string Answer)> Topics = new()
    {
        ['S'] = ("Why is the sky blue?",
            "The sky is blue because sunlight is scattered by the Earth's atmosphere. Blue light has a shorter wavelength and is scattered more than other colors, making the sky appear blue. At sunset and sunrise, the blue light scatters even more, giving rise to the reddish hues."),
        ['L'] = ("Why do we have to sleep?",
            "Sleep is essential for our physical and mental health. During sleep, the body repairs and regenerates tissues, while the brain processes information, consolidates memories, and clears out toxins. Lack of sleep can lead to a range of health problems and cognitive impairments."),
        ['N'] = ("Why do we have different seasons?",
            "We have different seasons because of the tilt of the Earth's axis. When the Northern Hemisphere is tilted towards the sun, it experiences summer, while the Southern Hemisphere experiences winter. As the Earth orbits the sun, the tilt changes, leading to different seasons."),
        ['C'] = ("Why do we have to wear clothes?",
            "We wear clothes for various reasons, including protection from weather and environmental hazards, social and cultural norms, and personal comfort and expression. Clothes also serve functional purposes, such as providing pockets for carrying objects and enhancing movement and performance in sports and activities."),
        ['P'] = ("Why do we have to be polite?",
            "We are polite to show respect, consideration, and kindness towards others. It helps us build positive relationships and avoid conflicts. Politeness is a social norm that promotes civility and contributes to a harmonious society."),
        ['R'] = ("Why do we have to follow rules?",
            "We follow rules to ensure safety, order, and fairness in society. Rules help us understand what is expected of us and what actions are allowed or prohibited. They provide structure and consistency and protect the rights and well-being of individuals and the community."),
    };

    /// <summary>
    /// xUnit constructs the class anew for each test and each theory row, so edits made by one case
    /// are gone before the next one starts.
    /// </summary>
    public ConstantTests() => Constant.ResetToDefaults();

    /// <summary>
    /// Rows carry the list's name and not the list itself, since a reset or an assignment can put
    /// another list in the field after the row was made. Leading spaces, the repeated entry and the
    /// odd punctuation are part of the expected text and must be kept when editing.
    /// </summary>
    public static TheoryData<string, string[]> ContentLists => new()
    {
        {
            nameof(Constant.errorMessage),
            [
                "Unfortunately, I am unable to generate a response to this. Can you please rephrase your query?",
                "I am not sure what you are asking. could you please provide more information?",
                "Regrettably, I am currently unable to provide a response to your query. Could you kindly rephrase your question for me?",
            ]
        },
        {
            nameof(Constant.hiMessage),
            ["Hi, how are you?", "Hi!, how you doing today?", "Hello, What's up."]
        },
        {
            nameof(Constant.nameMessage),
            [
                "what is your name",
                "what's your name",
                "who are you",
                "tell me your name",
                "tell me who you are",
                "could you tell me your name",
                " what do you go by",
                "What do you prefer to be called",
                "would you mind sharing your name",
                "i would like to know the name you go by",
                "what is the name you use",
                "could you kindly tell me your name",
                " may I ask for your name",
                " what name do you identify with",
                " what should I call you",
                " what's your given name",
                " do you have a name I can address you by",
                " can you introduce yourself",
                " may I know your identity",
                " could you tell me who you are",
                " could you describe who you are",
                " can you tell me a little about who you are",
                "your name",
                "who you are",
                "who's there",
                "tell me your name",
            ]
        },
        {
            nameof(Constant.StartingMessage),
            [
                "Hi, I am Mira! Nice to meet you! How is it going? Tell me about your favorite movie!",
                "Hi, I am Mira! Nice to meet you! How are you doing today?",
                "Hey there, I am Mira, and I'm so excited to chat with you. What?s your favorite movie?",
                "Hello, I am Mira! Your virtual friend. Tell me about yourself!",
                "Hey there, I am Mira , and I'm so excited to chat with you. What?s your favorite book?",
                "Hey, I am Mira, and I'm here to make your day awesome! What's your favorite thing to do when you have free time?",
                "Hello, I am Mira! What's your favorite animal?",
                "Hello, I am Mira, and I?m here to learn about you. What's the wildest dream you've ever had?",
                "Hey, my name is Mira. I'm here to chat and have fun with you! Tell me about your day!",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(ContentLists))]
    public void ContentListHoldsItsEntriesInOrder(string list, string[] expected)
    {
        // Compares element by element, so a swapped pair fails just as a missing entry does.
        Assert.Equal(expected, ListNamed(list));
    }

    /// <summary>
    /// One letter per entry: 21 questions and 15 answers. The R topic comes once among the
    /// questions, at index 5, but twice among the answers, at 5 and 11, which is where the two
    /// orders part.
    /// </summary>
    [Theory]
    [InlineData(nameof(Constant.Question), "SLNCPRSLNCPSLNCPSLNCP")]
    [InlineData(nameof(Constant.answers), "SLNCPRSLNCPRSLN")]
    public void SuggestedNotesFollowTheirTopicOrder(string list, string topics)
    {
        var texts = ListNamed(list);
        // The cast gives the conditional its type, and the second lambda is then converted to the
        // same delegate.
        var textOf = list == nameof(Constant.Question)
            ? (Func<char, string>)(t => Topics[t].Question)
            : t => Topics[t].Answer;

        Assert.Equal(topics.Select(textOf), texts);
    }

    [Fact]
    public void AnswersMatchQuestionsOnlyUpToTheEleventhNote()
    {
        // Turns each text back into its topic letter, so questions and answers can be compared by
        // subject although their wording differs.
        var questionTopic = Constant.Question.Select(q => Topics.Single(t => t.Value.Question == q).Key).ToList();
        var answerTopic = Constant.answers.Select(a => Topics.Single(t => t.Value.Answer == a).Key).ToList();

        Assert.Equal(15, Constant.answers.Count);
        // With 21 questions and 15 answers, question indices 15 to 20 have no answer at the same
        // index, so code that pairs the lists by index must check the range.
        Assert.True(Constant.Question.Count > Constant.answers.Count);
        // Indices 0 to 10 read SLNCPRSLNCP in both lists, so an index shared between them is a
        // valid pairing only in this range.
        for (var i = 0; i <= 10; i++)
        {
            Assert.Equal(questionTopic[i], answerTopic[i]);
        }

        // From index 11 the answers run one topic behind: question 11 is S against answer R,
        // question 12 is L against answer S, and so on to C against N at index 14.
        for (var i = 11; i < answerTopic.Count; i++)
        {
            Assert.NotEqual(questionTopic[i], answerTopic[i]);
        }
    }

    [Fact]
    public void NameQuestionsKeepTheirDuplicate()
    {
        // Whole entries are compared, so index 5, "could you tell me your name", does not count
        // although it contains the phrase. The repeat at 25 is the last of 26 entries; removing
        // duplicates would shorten the list.
        var indices = Enumerable.Range(0, Constant.nameMessage.Count)
            .Where(i => Constant.nameMessage[i] == "tell me your name");

        Assert.Equal([3, 25], indices);
    }

    [Theory]
    [InlineData(6, "what do you go by")]
    [InlineData(14, "what should I call you")]
    [InlineData(21, "can you tell me a little about who you are")]
    public void SpacedNameQuestionStillContainsTheUnspacedQuestion(int index, string unspaced)
    {
        // The index is zero-based and tied to the order checked above, so inserting an entry
        // earlier in the list means moving these numbers too.
        var entry = Constant.nameMessage[index];

        Assert.Equal(" " + unspaced, entry);
        // Matching asks whether an entry contains the question, so the stored space never gets in the way...
        Assert.Contains(unspaced, entry, StringComparison.Ordinal);
        // ...whereas the other direction would miss it.
        Assert.DoesNotContain(entry, unspaced, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, "What?s your favorite movie?")]
    [InlineData(4, "What?s your favorite book?")]
    [InlineData(7, "I?m here to learn about you.")]
    public void OpenersKeepTheirLiteralQuestionMarks(int index, string fragment)
    {
        // The question mark inside the word is stored text and is compared literally, not as a
        // pattern. Other openers, such as index 5, do have an apostrophe in "What's".
        Assert.Contains(fragment, Constant.StartingMessage[index], StringComparison.Ordinal);
    }

    [Fact]
    public void InterestStartersAreKeyedByTopicNameInEnumOrder()
    {
        // One key per enum member, spelled exactly like it and in the same order. A topic added to
        // only one side fails here.
        Assert.Equal(Enum.GetNames<IntrestQuestion>(), Constant.interestedQuestions.Keys);
        Assert.All(Constant.interestedQuestions.Values, questions => Assert.Equal(5, questions.Length));
        // Eleven topics with five questions each make 55, so the distinct count also rules out a
        // question shared between two topics.
        Assert.Equal(55, Constant.interestedQuestions.Values.SelectMany(q => q).Distinct().Count());
    }

    [Theory]
    [InlineData(IntrestQuestion.Animals, "If you could have any animal as a pet (real or imaginary), what would it be and why?")]
    [InlineData(IntrestQuestion.Superheroes, "Who's your favorite superhero, and what superpower do you wish you had?")]
    [InlineData(IntrestQuestion.Games, "What's your all-time favorite video game, and why do you love it?")]
    [InlineData(IntrestQuestion.Movies, "What's the best movie you've seen recently, and what did you like about it?")]
    [InlineData(IntrestQuestion.Music, "What's your all-time favorite song, and why does it resonate with you?")]
    [InlineData(IntrestQuestion.Books, "What's the most exciting adventure you've been on through a book?")]
    [InlineData(IntrestQuestion.Hobbies, "What hobby do you enjoy the most, and how did you get started with it?")]
    [InlineData(IntrestQuestion.Sports, "Do you play any sports? What do you enjoy most about them?")]
    [InlineData(IntrestQuestion.Dinosaurs, "Do you have a favorite dinosaur? What do you find fascinating about it?")]
    [InlineData(IntrestQuestion.Fashion, "How would you describe your personal style when it comes to clothing?")]
    [InlineData(IntrestQuestion.Social_Media, "What's your favorite social media platform, and what do you like to do on it?")]
    public void InterestStartersOpenWithTheirTopicsFirstQuestion(IntrestQuestion topic, string first)
    {
        // The enum member's name is the dictionary key, underscore included, so renaming a member
        // without its key breaks this lookup.
        Assert.Equal(first, Constant.interestedQuestions[topic.ToString()][0]);
    }

    [Fact]
    public void SocialMediaStartersEndWithThePositiveMessageQuestion()
    {
        // Index 4 is the last of the five questions. Together with the opening question checked
        // above, this pins both ends of the topic's array.
        Assert.Equal(
            "If you could use social media to spread a positive message or cause, what would it be, and why is it important to you?",
            Constant.interestedQuestions["Social_Media"][4]);
    }

    [Theory]
    [InlineData(typeof(IntrestQuestion), "Animals Superheroes Games Movies Music Books Hobbies Sports Dinosaurs Fashion Social_Media")]
    [InlineData(typeof(Intrest), "Gaming TV Music Movies Sports Fashion Books Art Outdoors Science history")]
    [InlineData(typeof(FoodItem), "BURGER FRIES ICE_CREAM CUPCAKE SOFT_DRINK BISCUIT WATER")]
    [InlineData(typeof(GiftItem), "FLOWER TEDDY_BEAR DOLL POMPOMS")]
    public void EnumerationNumbersItsValuesFromZero(Type enumeration, string namesInOrder)
    {
        var expected = namesInOrder.Split(' ');

        Assert.Equal(expected, Enum.GetNames(enumeration));
        // Enum.GetNames orders by value, so names and numbers together fix each member's number:
        // in FoodItem, BURGER is 0 and WATER is 6. Inserting a member in the middle would renumber
        // those after it. Cast<int> unboxes, so the enums must also keep int as their underlying
        // type.
        Assert.Equal(Enumerable.Range(0, expected.Length), Enum.GetValuesAsUnderlyingType(enumeration).Cast<int>());
    }

    /// <summary>
    /// Names are matched with their exact case, which matters because some differ in nothing else:
    /// "doll" is an int of 25 while "DOLL" is a float of 1.2. The type has its own column because a
    /// null default says nothing about the field's type.
    /// </summary>
    [Theory]
    [InlineData("qacost", typeof(float), 1f)]
    [InlineData("energyrefillcost", typeof(int), 50)]
    [InlineData("energyrefilledbycoin", typeof(float), 3f)]
    [InlineData("energyrefilledbyrad", typeof(float), 3f)]
    [InlineData("occourancesToEnableBtn", typeof(int), 4)]
    [InlineData("adsBtnString", typeof(string), "REFILL")]
    [InlineData("numberofCoinsForAds", typeof(int), 0)]
    [InlineData("coins", typeof(int), 0)]
    [InlineData("selfie", typeof(bool), true)]
    [InlineData("bookreading", typeof(bool), true)]
    [InlineData("gift", typeof(bool), true)]
    [InlineData("juggle", typeof(bool), true)]
    [InlineData("dance", typeof(bool), true)]
    [InlineData("food", typeof(bool), true)]
    [InlineData("homeBtnEnableOccurance", typeof(int), 1)]
    [InlineData("giftsenablecount", typeof(int), 8)]
    [InlineData("foodenablecount", typeof(int), 6)]
    [InlineData("numberOfToken", typeof(int), 150)]
    [InlineData("burger", typeof(int), 30)]
    [InlineData("FRIES", typeof(int), 15)]
    [InlineData("ICE_CREAM", typeof(int), 15)]
    [InlineData("CUPCAKE", typeof(int), 10)]
    [InlineData("SOFT_DRINK", typeof(int), 20)]
    [InlineData("BISCUIT", typeof(int), 15)]
    [InlineData("WATER", typeof(int), 10)]
    [InlineData("FLOWER", typeof(int), 20)]
    [InlineData("TEDDY_bear", typeof(int), 25)]
    [InlineData("doll", typeof(int), 25)]
    [InlineData("pompos", typeof(int), 15)]
    [InlineData("burgeranimation", typeof(float), 2.02f)]
    [InlineData("FRIESanimation", typeof(float), 2.1f)]
    [InlineData("icecreamAniation", typeof(float), 3.1f)]
    [InlineData("cupcakeanimation", typeof(float), 4f)]
    [InlineData("SOFT_DRINKanimation", typeof(float), 3f)]
    [InlineData("BISCUITanimation", typeof(float), 3.3f)]
    [InlineData("WATERanimation", typeof(float), 2.1f)]
    [InlineData("FLOWERanimation", typeof(float), 1.3f)]
    [InlineData("TEDDY_BEAR", typeof(float), 1.2f)]
    [InlineData("DOLL", typeof(float), 1.2f)]
    [InlineData("POMPOMS", typeof(float), 1.2f)]
    [InlineData("name", typeof(string), null)]
    [InlineData("age", typeof(int), 0)]
    [InlineData("Intrests", typeof(string), null)]
    [InlineData("userAvatar", typeof(int), 0)]
    [InlineData("responseText", typeof(string), null)]
    public void FieldStartsAtItsDefault(string field, Type type, object? expected)
    {
        // GetField does not find properties, so turning one of these fields into a property makes
        // this null and fails the next check.
        var info = typeof(Constant).GetField(field, BindingFlags.Public | BindingFlags.Static);

        Assert.NotNull(info);
        Assert.Equal(type, info.FieldType);
        // A static field needs no instance, hence the null argument. Both sides are boxed, so the
        // literal in the row has to have the field's own type, 3f and not 3 for a float.
        Assert.Equal(expected, info.GetValue(null));
    }

    [Fact]
    public void ResetToDefaultsUndoesChangesMadeDuringAGame()
    {
        Constant.qacost = 7f;
        Constant.adsBtnString = "WATCH";
        Constant.coins = 999;
        Constant.name = "Ana";
        Constant.age = 12;
        Constant.Intrests = "Music,";
        Constant.responseText = "last answer";
        // From here on the content itself is changed, in place or by replacement. Assigning the
        // old list object back would not undo a Clear, so the reset has to supply fresh contents.
        Constant.errorMessage.Clear();
        Constant.Question.RemoveAt(0);
        Constant.hiMessage = ["yo"];
        // Edits an array inside the dictionary. A reset that rebuilt only the dictionary around
        // the same arrays would still show "edited".
        Constant.interestedQuestions["Animals"][0] = "edited";
        Constant.interestedQuestions.Remove("Music");

        Constant.ResetToDefaults();

        Assert.Equal(1f, Constant.qacost);
        Assert.Equal("REFILL", Constant.adsBtnString);
        Assert.Equal(0, Constant.coins);
        Assert.Null(Constant.name);
        Assert.Equal(0, Constant.age);
        Assert.Null(Constant.Intrests);
        Assert.Null(Constant.responseText);
        Assert.Equal(3, Constant.errorMessage.Count);
        // RemoveAt(0) left 20 questions with the sleep question in front, so the count and the
        // first entry both have to come back.
        Assert.Equal(21, Constant.Question.Count);
        Assert.Equal("Why is the sky blue?", Constant.Question[0]);
        Assert.Equal(["Hi, how are you?", "Hi!, how you doing today?", "Hello, What's up."], Constant.hiMessage);
        Assert.Equal(
            "If you could have any animal as a pet (real or imaginary), what would it be and why?",
            Constant.interestedQuestions["Animals"][0]);
        // Comparing the order too means "Music" must return to its place between Movies and Books,
        // not at the end.
        Assert.Equal(Enum.GetNames<IntrestQuestion>(), Constant.interestedQuestions.Keys);
    }

    /// <summary>
    /// Reads the field at the time of the call and returns the live list, not a copy. A list added
    /// to the theories needs an arm here, otherwise its row throws.
    /// </summary>
    private static List<string> ListNamed(string list) => list switch
    {
        nameof(Constant.errorMessage) => Constant.errorMessage,
        nameof(Constant.hiMessage) => Constant.hiMessage,
        nameof(Constant.nameMessage) => Constant.nameMessage,
        nameof(Constant.StartingMessage) => Constant.StartingMessage,
        nameof(Constant.Question) => Constant.Question,
        nameof(Constant.answers) => Constant.answers,
        _ => throw new ArgumentOutOfRangeException(nameof(list), list, "not a content list"),
    };
}
