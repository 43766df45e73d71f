namespace Garnish.Client.Progression.Mail;

/// <summary>Saved under a mail's id once the mail was opened and closed: read, and claimed when it carried something.</summary>
[Serializable]
public class MailSave
{
    public string mailID = "";
}
