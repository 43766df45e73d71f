/*
 * Fills a card for one closed challenge run, handing its best plates to a fixed set of slots and
 * wording the player's own result.
 */
using Garnish.Client.Backend;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>A past challenge: its name and the day it ended, its best plates and the player's own result.</summary>
public sealed class PastRunCard : Component
{
    public Text? title;
    public Text? ended;
    public List<PastPlateSlot> slots = new();
    public Text? noPlates;
    public Text? own;

    public PastChallengeInfo? run;

    public void Show(PastChallengeInfo shown)
    {
        run = shown;
        if (title is not null)
            title.Value = StandingsText.ChallengeName(shown.challengeId);
        if (ended is not null)
        {
            ended.Value = StandingsText.Term("PAST_Ended");
            ended.SetParameter("DATE", StandingsText.Day(shown.end));
        }
        // Places follow list order, counted from 1. With three slots and two plates, the slots get
        // places 1 and 2 and the third is hidden; plates beyond the last slot are not shown.
        for (var i = 0; i < slots.Count; i++)
        {
            if (i < shown.top.Count)
                slots[i].Show(shown.top[i], i + 1);
            else
                slots[i].GameObject.SetActive(false);
        }
        noPlates?.GameObject.SetActive(shown.top.Count == 0);
        if (own is null)
            return;
        // Three cases: no own result means the player did not enter, a place of 0 or below means
        // an entry without a place to show, and anything higher is shown with its place and
        // rating.
        if (shown.own is not { } mine)
            own.Value = StandingsText.Term("PAST_NotEntered");
        else if (mine.place <= 0)
            own.Value = StandingsText.Term("PAST_OwnHidden");
        else
        {
            own.Value = StandingsText.Term("PAST_Own");
            own.SetParameter("PLACE", StandingsText.Count(mine.place));
            own.SetParameter("COUNT", StandingsText.Count(shown.entries));
            own.SetParameter("RATING", StandingsText.Rating(mine.rating));
        }
    }
}
