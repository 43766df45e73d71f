using Garnish.Server.Operators;
using Microsoft.AspNetCore.Razor.TagHelpers;

namespace Garnish.Server.ConsolePages;

/// <summary>Gives every posted console form a fresh one-time nonce, beside its antiforgery token.</summary>
[HtmlTargetElement("form", Attributes = "method")]
public sealed class FormNonceTagHelper : TagHelper
{
    // After the antiforgery token's form helper, whose hidden input comes first.
    public override int Order => 1000;

    public override void Process(TagHelperContext context, TagHelperOutput output)
    {
        if (!string.Equals(output.Attributes["method"]?.Value?.ToString(), "post", StringComparison.OrdinalIgnoreCase))
            return;
        output.PostContent.AppendHtml($"<input type=\"hidden\" name=\"{FormNonces.FieldName}\" value=\"{FormNonces.New()}\">");
    }
}
