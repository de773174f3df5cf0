namespace Whisk.Game.Conversation;

/// <summary>
/// Topics of the interest conversation starters; a value's name is its key in
/// <see cref="Constant.interestedQuestions"/>.
/// </summary>
public enum IntrestQuestion
{
    Animals = 0,
    Superheroes = 1,
    Games = 2,
    Movies = 3,
    Music = 4,
    Books = 5,
    Hobbies = 6,
    Sports = 7,
    Dinosaurs = 8,
    Fashion = 9,
    Social_Media = 10,
}
