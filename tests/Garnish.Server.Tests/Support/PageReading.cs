using Microsoft.Playwright;

namespace Garnish.Server.Tests.Support;

/// <summary>Reads a console page as its operator sees it: every piece of text against the colour behind it
/// (the first opaque background among its ancestors), and text that spills out of its box.</summary>
public static class PageReading
{
    public const double MinimumContrast = 4.5;

    // Returns one line per text that reads worse than the minimum or does not fit its box.
    private const string Script = """
        (minimum) => {
          const parse = c => { const m = c.match(/rgba?\(([^)]+)\)/); if (!m) return null; const p = m[1].split(',').map(Number); return { r: p[0], g: p[1], b: p[2], a: p.length > 3 ? p[3] : 1 }; };
          const lum = c => { const f = v => { v /= 255; return v <= 0.04045 ? v / 12.92 : Math.pow((v + 0.055) / 1.055, 2.4); }; return 0.2126 * f(c.r) + 0.7152 * f(c.g) + 0.0722 * f(c.b); };
          const ratio = (a, b) => { const x = lum(a), y = lum(b); return (Math.max(x, y) + 0.05) / (Math.min(x, y) + 0.05); };
          const behind = el => { for (let e = el; e; e = e.parentElement) { const c = parse(getComputedStyle(e).backgroundColor); if (c && c.a > 0.5) return c; } return { r: 255, g: 255, b: 255, a: 1 }; };
          const problems = [];
          const walker = document.createTreeWalker(document.body, NodeFilter.SHOW_TEXT);
          while (walker.nextNode()) {
            const node = walker.currentNode;
            const text = node.textContent.trim();
            const el = node.parentElement;
            if (!text || !el || el.closest('title')) continue;
            const style = getComputedStyle(el);
            if (style.visibility === 'hidden' || style.display === 'none' || el.getClientRects().length === 0) continue;
            const ink = parse(el instanceof SVGElement ? style.fill : style.color);
            if (!ink) continue;
            const contrast = ratio(ink, behind(el instanceof SVGElement ? el.closest('svg') : el));
            if (contrast < minimum) problems.push(`"${text.slice(0, 40)}" reads at ${contrast.toFixed(2)}:1`);
            if (!(el instanceof SVGElement) && el.scrollWidth > el.clientWidth + 1 && style.overflowX === 'visible' && style.display !== 'inline')
              problems.push(`"${text.slice(0, 40)}" spills out of its box`);
          }
          return problems;
        }
        """;

    /// <summary>What reads badly on the page, one line each; empty when everything reads.</summary>
    public static async Task<string[]> ProblemsAsync(IPage page) => await page.EvaluateAsync<string[]>(Script, MinimumContrast);
}
