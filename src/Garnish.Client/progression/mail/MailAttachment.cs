using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Mail;

/// <summary>One attachment tile of a mail or of the award popup: a picture and an amount.</summary>
public sealed class MailAttachment : Component
{
    public Image? attachmentImage;
    public Text? attachmentText;

    public void SetDisplay(Sprite? image, string text)
    {
        if (attachmentImage is not null)
        {
            attachmentImage.Sprite = image;
            attachmentImage.Enabled = image is not null;
        }
        attachmentText?.Value = text;
    }
}
