using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Html;

namespace Garnish.Server.ConsolePages;

/// <summary>Charts drawn on the server as SVG, so the console needs no script: columns of one or two series
/// over labelled days, and bars of named counts. Sizes are named here once.</summary>
public static class SvgChart
{
    private const int Width = 720;
    private const int ColumnsHeight = 200;
    private const int AxisRoom = 28;
    private const int LabelRoom = 40;
    private const int BarHeight = 22;
    private const int BarGap = 6;

    /// <summary>The room of a bar chart: its width, and the parts of it for the names and the values.</summary>
    private sealed record BarRoom(int Width, int Names, int Values);

    private static readonly BarRoom Wide = new(Width, 190, 70);
    private static readonly BarRoom Compact = new(340, 70, 50);

    /// <summary>Columns over <paramref name="labels"/>, one series or two side by side, up to <paramref name="scale"/>
    /// (the highest value when not given).</summary>
    public static IHtmlContent Columns(string title, IReadOnlyList<string> labels, IReadOnlyList<double> first, IReadOnlyList<double>? second = null,
        Func<double, string>? format = null, double? scale = null)
    {
        format ??= v => v.ToString("#,0", CultureInfo.InvariantCulture);
        var max = scale ?? Math.Max(1, first.Concat(second ?? []).DefaultIfEmpty(0).Max());
        var plot = Width - LabelRoom;
        var slot = labels.Count == 0 ? plot : (double)plot / labels.Count;
        var series = second is null ? 1 : 2;
        var barWidth = Math.Max(2, slot * 0.7 / series);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="chart" width="{Width}" height="{ColumnsHeight + AxisRoom}" viewBox="0 0 {Width} {ColumnsHeight + AxisRoom}" role="img" aria-label="{Encode(title)}">""");
        svg.Append(CultureInfo.InvariantCulture, $"""<line class="axis" x1="{LabelRoom}" y1="{ColumnsHeight}" x2="{Width}" y2="{ColumnsHeight}"/>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{LabelRoom - 6}" y="12" text-anchor="end">{Encode(format(max))}</text>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{LabelRoom - 6}" y="{ColumnsHeight}" text-anchor="end">0</text>""");
        // Every label would crowd a month of days: about eight are written.
        var labelEvery = Math.Max(1, (int)Math.Ceiling(labels.Count / 8.0));
        for (var i = 0; i < labels.Count; i++)
        {
            var x = LabelRoom + i * slot + (slot - barWidth * series) / 2;
            Column(svg, x, barWidth, first[i], max, "bar", labels[i], format);
            if (second is not null)
                Column(svg, x + barWidth, barWidth, second[i], max, "bar second", labels[i], format);
            if (i % labelEvery == 0)
                svg.Append(CultureInfo.InvariantCulture, $"""<text x="{LabelRoom + i * slot + slot / 2:0.#}" y="{ColumnsHeight + 18}" text-anchor="middle">{Encode(labels[i])}</text>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    /// <summary>Horizontal bars, one per named count, in the order given; <paramref name="compact"/> for a small card.</summary>
    public static IHtmlContent Bars(string title, IReadOnlyList<(string Name, double Value)> items, Func<double, string>? format = null, bool compact = false)
    {
        format ??= v => v.ToString("#,0", CultureInfo.InvariantCulture);
        var room = compact ? Compact : Wide;
        var max = Math.Max(1, items.Select(i => i.Value).DefaultIfEmpty(0).Max());
        var height = Math.Max(1, items.Count) * (BarHeight + BarGap);
        var plot = room.Width - room.Names - room.Values;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="chart" width="{room.Width}" height="{height}" viewBox="0 0 {room.Width} {height}" role="img" aria-label="{Encode(title)}">""");
        for (var i = 0; i < items.Count; i++)
        {
            var y = i * (BarHeight + BarGap);
            var length = Math.Max(1, plot * items[i].Value / max);
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{room.Names - 8}" y="{y + BarHeight - 6}" text-anchor="end">{Encode(items[i].Name)}</text>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<rect class="bar" x="{room.Names}" y="{y}" width="{length:0.#}" height="{BarHeight}" rx="4"><title>{Encode(items[i].Name)}: {Encode(format(items[i].Value))}</title></rect>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{room.Names + length + 6:0.#}" y="{y + BarHeight - 6}">{Encode(format(items[i].Value))}</text>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    private static void Column(StringBuilder svg, double x, double width, double value, double max, string css, string label, Func<double, string> format)
    {
        var height = ColumnsHeight * value / max;
        svg.Append(CultureInfo.InvariantCulture,
            $"""<rect class="{css}" x="{x:0.#}" y="{ColumnsHeight - height:0.#}" width="{width:0.#}" height="{height:0.#}" rx="2"><title>{Encode(label)}: {Encode(format(value))}</title></rect>""");
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
