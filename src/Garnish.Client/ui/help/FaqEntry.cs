namespace Garnish.Client.UI.Help;

/// <summary>One question of the help pages, by the terms of its question and answer.</summary>
public sealed record FaqEntry(string Id)
{
    public const string TermPrefix = "FAQ/";

    public string QuestionTerm => TermPrefix + Id + "_Q";

    public string AnswerTerm => TermPrefix + Id + "_A";
}
