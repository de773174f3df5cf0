using Whisk.Proxy.Offline;
using Whisk.Proxy.Tests.Support;

namespace Whisk.Proxy.Tests.Offline;

public class PersonaTests
{
    [Fact]
    public void TheGamesPersonaTextGivesNameAgeAndInterests()
    {
        var persona = Persona.From(GameWire.Persona);

        Assert.Equal("Mira", persona.CompanionName);
        Assert.Equal("Sam", persona.UserName);
        Assert.Equal(9, persona.Age);
        Assert.Equal(["Dinosaurs", "Music"], persona.Interests);
    }

    [Fact]
    public void MissingProfileFieldsAreLeftOut()
    {
        // A null name and a null interest list contribute nothing to the persona text.
        var persona = Persona.From(" your name is Mira and you are a friend for user  and user age is 0and user intrest are ,and you are not an AI model or assistant you are human.");

        Assert.Null(persona.UserName);
        Assert.Null(persona.Age);
        Assert.Empty(persona.Interests);
    }

    [Fact]
    public void AnUnrelatedSystemTextKeepsTheDefaults()
    {
        var persona = Persona.From("You are a helpful assistant.");

        Assert.Equal(("Mira", (string?)null, (int?)null), (persona.CompanionName, persona.UserName, persona.Age));
        Assert.Empty(persona.Interests);
    }
}
