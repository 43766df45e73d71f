/*
 * Checks the help pages: the search over the questions, the list built from it and the contact
 * form's refusals. The constructor starts a shell against a version server double, adds a
 * HelpShiftMono with ten question ids and runs a step before the tests use it. The search is
 * tested directly on that component; the list and the form are opened through it, awaited as scene
 * objects and driven by setting their fields.
 */
using Garnish.Client.Core;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Client.UI.Help;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Help;

[Collection(ManagerRegistryCollection.Name)]
public sealed class HelpTests : IDisposable
{
    /// <summary>
    /// An empty search returns these ids in this order, so the order is part of what is tested.
    /// </summary>
    private static readonly string[] Questions = ["enter", "pressure", "mystery", "judging", "stars", "currency", "account", "language", "reminders", "playerid"];

    private readonly VersionServerDouble _server = new();
    private readonly ShellGame _shell;
    private readonly HelpShiftMono _help;

    public HelpTests()
    {
        _shell = new ShellGame(_server);
        using (_shell.World.MakeCurrent())
        {
            _help = new GameObject(nameof(HelpShiftMono)).AddComponent<HelpShiftMono>();
            _help.faqEntries.AddRange(Questions.Select(id => new FaqEntry(id)));
        }
        _shell.Game.Step();
    }

    public void Dispose()
    {
        // The shell was built with the server, so it is shut down first and the server after it.
        _shell.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The search looks at the text shown in the current language. In French "judging" finds
    /// nothing although it is one of the ids, so ids are not searched. Accents may be left out, as
    /// in "etoiles", and a query can match several questions, as "jury" does.
    /// </summary>
    public static TheoryData<string, string, string[]> Searches => new()
    {
        // language, what is typed, the questions found
        { "en", "", Questions },
        { "en", "JUDGING", ["judging"] },
        { "en", "pressure clock", ["pressure"] },
        { "en", "settings copy", ["playerid"] },
        { "en", "soufflé", [] },
        { "fr", "étoiles", ["stars"] },
        { "fr", "etoiles", ["stars"] },
        { "fr", "jury", ["mystery", "stars"] },
        { "fr", "judging", [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_finds_questions_in_the_current_language_whatever_the_case_and_accents(string language, string query, string[] found)
    {
        // The language has to be set before the search, which reads it when called.
        _shell.Game.Runtime.Localisation.SetLanguage(language);
        Assert.Equal(found, _help.Search(query).Select(e => e.Id));
    }

    [Fact]
    public void The_help_pages_list_what_the_search_finds_and_say_so_when_nothing_matches()
    {
        using (_shell.World.MakeCurrent())
            _help.ShowFAQ();
        // Waits for a list with items, not just for the controller, since the count is checked
        // straight afterwards.
        _shell.Game.WaitUntil(() => _shell.World.FindObjectOfType<FaqController>() is { Items.Count: > 0 }, 120, "the help pages");
        var faq = _shell.World.FindObjectOfType<FaqController>()!;
        Assert.Equal(Questions.Length, faq.Items.Count);

        faq.searchField!.Value = "soufflé";
        // The list follows the field a little later, so steps are run before the result is read.
        _shell.Game.Step(2);
        Assert.Empty(faq.Items);
        Assert.True(faq.noResults!.ActiveSelf);

        faq.searchField.Value = "clipboard";
        _shell.Game.Step(2);
        var item = Assert.Single(faq.Items);
        // An answer starts folded, and Toggle unfolds it.
        Assert.False(item.answer!.ActiveSelf);
        item.Toggle();
        Assert.True(item.answer.ActiveSelf);
    }

    /// <summary>
    /// A message of spaces counts as empty, and one character over the limit, 4001, is too long. In
    /// both of these rows the e-mail is empty too, yet the form speaks about the message.
    /// </summary>
    public static TheoryData<string, string, string> BadForms => new()
    {
        // e-mail, message, what the form says
        { "", "   ", "Please write a message first." },
        { "", new string('a', ContactController.MaxMessageChars + 1), "That message is too long: 4000 characters at most." },
        { "chef at kitchen", "Hello", "That e-mail address does not look right." },
        // The test's backend stands in without a sign-in: the message cannot leave, and stays in the form.
        { "chef@example.org", "Hello", "The message could not be sent. It is still here: please try again." },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public void A_message_that_cannot_go_says_why_and_stays_in_the_form(string email, string message, string said)
    {
        using (_shell.World.MakeCurrent())
            _help.ShowContact();
        _shell.Game.WaitUntil(() => _shell.World.FindObjectOfType<ContactController>() is not null, 120, "the contact form");
        var form = _shell.World.FindObjectOfType<ContactController>()!;
        form.emailField!.Value = email;
        // A limit of 0 lifts the field's own cap. Without this the field could cut the 4001
        // characters, and the length check in Send would not be reached.
        form.messageField!.CharacterLimit = 0;
        form.messageField.Value = message;
        form.Send();
        // The status is read straight after Send with no step between, so the form has to answer
        // within the call, even for the message that cannot be sent.
        Assert.Equal(said, form.status!.Value);
        Assert.Equal(message, form.messageField.Value);
    }
}
