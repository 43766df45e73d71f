/*
 * Builds the registry that tells the serializer which type names it may meet and how to get and
 * set their members. Type names come from typeof and member names repeat the field names, because
 * the reference serializer writes exactly those into its files. CreateRegistry returns a new
 * registry on each call, so a test can use another library name without affecting others. Intruder
 * is left out on purpose: the refusal tests depend on it being unknown.
 */
using Garnish.Formats.Nrbf;

namespace Garnish.Formats.Tests.Nrbf.Records;

/// <summary>The registry of the test records, under the names the reference serializer writes for them.</summary>
public static class SaveRecords
{
    /// <summary>
    /// The full name holds version, culture and key token, which is the form the reference writes
    /// for a library.
    /// </summary>
    public static string Library => typeof(SaveRecords).Assembly.FullName!;

    /// <summary>
    /// Null means the running test assembly; the version test passes another name, which then
    /// applies to the enum and all records alike.
    /// </summary>
    public static NrbfTypeRegistry CreateRegistry(string? library = null)
    {
        library ??= Library;
        var registry = new NrbfTypeRegistry();
        registry.Enum<CurrencyType>(typeof(CurrencyType).FullName!, library);
        // The string is the name in the file, the first lambda reads the field for writing and the
        // second sets it after reading. A name that differs from the field would not match what
        // the reference writes.
        registry.Record<ChallengeSaveData>(typeof(ChallengeSaveData).FullName!, library)
            .Member("minsElapsed", r => r.minsElapsed, (r, v) => r.minsElapsed = v)
            .Member("secsElapsed", r => r.secsElapsed, (r, v) => r.secsElapsed = v)
            .Member("challengeID", r => r.challengeID, (r, v) => r.challengeID = v)
            .Member("isFinished", r => r.isFinished, (r, v) => r.isFinished = v);
        registry.Record<ChallengeEntryData>(typeof(ChallengeEntryData).FullName!, library)
            .Member("entryDate", r => r.entryDate, (r, v) => r.entryDate = v)
            .Member("finished", r => r.finished, (r, v) => r.finished = v)
            .Member("challengeID", r => r.challengeID, (r, v) => r.challengeID = v);
        // Neighbours of the same type, such as profilePicWidth and profilePicHeight, would compile
        // if swapped; the "played profile" sample gives them different values, 512 and 384, so a
        // mix-up shows.
        registry.Record<SavedProfile>(typeof(SavedProfile).FullName!, library)
            .Member("name", r => r.name, (r, v) => r.name = v)
            .Member("title", r => r.title, (r, v) => r.title = v)
            .Member("defaultProfilePic", r => r.defaultProfilePic, (r, v) => r.defaultProfilePic = v)
            .Member("profilePicWidth", r => r.profilePicWidth, (r, v) => r.profilePicWidth = v)
            .Member("profilePicHeight", r => r.profilePicHeight, (r, v) => r.profilePicHeight = v)
            .Member("claimedRewardIDs", r => r.claimedRewardIDs, (r, v) => r.claimedRewardIDs = v)
            .Member("stars", r => r.stars, (r, v) => r.stars = v)
            .Member("readMails", r => r.readMails, (r, v) => r.readMails = v)
            .Member("completedChallenges", r => r.completedChallenges, (r, v) => r.completedChallenges = v)
            .Member("completedWeekly", r => r.completedWeekly, (r, v) => r.completedWeekly = v)
            .Member("mealsMade", r => r.mealsMade, (r, v) => r.mealsMade = v)
            .Member("prizesEarned", r => r.prizesEarned, (r, v) => r.prizesEarned = v)
            .Member("weeklyID", r => r.weeklyID, (r, v) => r.weeklyID = v);
        // The inherited itemId and itemNameLoc are registered here, after the record's own fields,
        // and ItemData has no entry of its own.
        registry.Record<FoodInventoryData>(typeof(FoodInventoryData).FullName!, library)
            .Member("quantity", r => r.quantity, (r, v) => r.quantity = v)
            .Member("priceType", r => r.priceType, (r, v) => r.priceType = v)
            .Member("itemId", r => r.itemId, (r, v) => r.itemId = v)
            .Member("itemNameLoc", r => r.itemNameLoc, (r, v) => r.itemNameLoc = v);
        // The next member has the record's own type, which is what lets the tests build chains and
        // cycles. A field added to PlatedDish needs a line here too, or it will not be carried
        // through our serializer.
        registry.Record<PlatedDish>(typeof(PlatedDish).FullName!, library)
            .Member("title", r => r.title, (r, v) => r.title = v)
            .Member("attempt", r => r.attempt, (r, v) => r.attempt = v)
            .Member("sameAttempt", r => r.sameAttempt, (r, v) => r.sameAttempt = v)
            .Member("missing", r => r.missing, (r, v) => r.missing = v)
            .Member("pantry", r => r.pantry, (r, v) => r.pantry = v)
            .Member("counts", r => r.counts, (r, v) => r.counts = v)
            .Member("byChallenge", r => r.byChallenge, (r, v) => r.byChallenge = v)
            .Member("wallet", r => r.wallet, (r, v) => r.wallet = v)
            .Member("properties", r => r.properties, (r, v) => r.properties = v)
            .Member("tags", r => r.tags, (r, v) => r.tags = v)
            .Member("weights", r => r.weights, (r, v) => r.weights = v)
            .Member("served", r => r.served, (r, v) => r.served = v)
            .Member("accepted", r => r.accepted, (r, v) => r.accepted = v)
            .Member("next", r => r.next, (r, v) => r.next = v);
        return registry;
    }
}
