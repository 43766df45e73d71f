using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Mail;

/// <summary>One line of the mailbox: the subject, looking read or unread; a tap opens the mail.</summary>
public sealed class MailNotif : Component
{
    /// <summary>A line is named this and its mail's id, so a script can open a given mail.</summary>
    public const string NamePrefix = "Mail_";

    public GameObject? readDisplay;
    public GameObject? unreadDisplay;
    public MailDisplay? mailObject;
    public Text? unreadSubjectText;
    public Text? readSubjectText;
    public bool hasRead;
    public MailInfo? receivedInfo;

    /// <summary>Told when the line is tapped, so the mailbox can count what is still unread.</summary>
    public Action? OnOpened;

    public bool HasRead => hasRead;

    public void Initialize(MailInfo mail, MailDisplay? mDisplay, bool read)
    {
        receivedInfo = mail;
        GameObject.Name = NamePrefix + mail.mailID;
        mailObject = mDisplay;
        hasRead = read;
        unreadSubjectText?.Value = mail.subject;
        readSubjectText?.Value = mail.subject;
        SetReadState();
    }

    public void SetReadState()
    {
        readDisplay?.SetActive(hasRead);
        unreadDisplay?.SetActive(!hasRead);
    }

    /// <summary>The line's tap: marked read and the mail opened.</summary>
    public void OnRead()
    {
        if (receivedInfo is null || mailObject is null)
            return;
        hasRead = true;
        SetReadState();
        mailObject.GameObject.SetActive(true);
        mailObject.SetDisplay(receivedInfo);
        OnOpened?.Invoke();
    }
}
