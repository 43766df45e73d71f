/*
 * Builds the table that DataStorage's serializer uses to turn save records into files and back.
 * Each record pairs a member name in the file with a getter for writing and a setter for reading,
 * so a field without a Member line is not described to the serializer. Type names come from
 * typeof, so renaming a class or moving its namespace changes the name in the file, while member
 * names are literals that stay put when a C# field is renamed. The table is built once, when the
 * class is initialised.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Progression.Mail;
using Garnish.Formats.Nrbf;

namespace Garnish.Client.Storage;

/// <summary>
/// The records a save file may hold, under the type and library names of this assembly so that files are
/// the ones the framework's binary serializer writes for these classes. Members are listed in declaration
/// order. A subsystem whose records pass through the store adds them here.
/// </summary>
public static class SaveRecords
{
    /// <summary>The library name every record is written under.</summary>
    public static string Library { get; } = typeof(SaveRecords).Assembly.FullName!;

    /// <summary>The one registry of the game's save files; the reader refuses every type it does not list.</summary>
    public static NrbfTypeRegistry Registry { get; } = Create();

    /// <summary>
    /// Reads Library, so that property must stay declared above Registry: static initialisers run
    /// in textual order, and with the two swapped every record would be registered with a null
    /// library name. If the reader's refusal of a type reaches DataStorage.LoadFile as an
    /// NrbfFormatException, the file is moved aside and the default is returned, so dropping an
    /// entry here can make existing saves read as not saved.
    /// </summary>
    private static NrbfTypeRegistry Create()
    {
        var registry = new NrbfTypeRegistry();
        // The attempt's clock is kept as two numbers: 2 minutes 30 seconds used is stored as
        // minsElapsed 2 and secsElapsed 30, not as 150 seconds. DataStorage files it under the
        // challenge id, which the record repeats in challengeID.
        registry.Record<ChallengeSaveData>(typeof(ChallengeSaveData).FullName!, Library)
            .Member("minsElapsed", r => r.minsElapsed, (r, v) => r.minsElapsed = v)
            .Member("secsElapsed", r => r.secsElapsed, (r, v) => r.secsElapsed = v)
            .Member("challengeID", r => r.challengeID, (r, v) => r.challengeID = v)
            .Member("isFinished", r => r.isFinished, (r, v) => r.isFinished = v);
        // Reading can start from the parameterless constructor, whose entryDate is only the
        // default date; the setter then puts back the saved one. The other constructor stamps the
        // current local time.
        registry.Record<ChallengeEntryData>(typeof(ChallengeEntryData).FullName!, Library)
            .Member("entryDate", r => r.entryDate, (r, v) => r.entryDate = v)
            .Member("finished", r => r.finished, (r, v) => r.finished = v)
            .Member("challengeID", r => r.challengeID, (r, v) => r.challengeID = v);
        // DataStorage saves this record under "ProfileData". A field added to SavedProfile needs
        // its own line here to be kept in the file.
        registry.Record<SavedProfile>(typeof(SavedProfile).FullName!, Library)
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
        registry.Record<DailySaveData>(typeof(DailySaveData).FullName!, Library)
            .Member("currDayReward", r => r.currDayReward, (r, v) => r.currDayReward = v)
            .Member("startPoint", r => r.startPoint, (r, v) => r.startPoint = v)
            .Member("lastClaim", r => r.lastClaim, (r, v) => r.lastClaim = v);
        registry.Record<MailSave>(typeof(MailSave).FullName!, Library)
            .Member("mailID", r => r.mailID, (r, v) => r.mailID = v);
        // Needed although no record here has a member of this type: the wallet is saved as a
        // dictionary with CurrencyType keys, so the enum itself appears in that file.
        registry.Enum<CurrencyType>(typeof(CurrencyType).FullName!, Library);
        // The type of the foodItemType member in the pantry lines registered next.
        registry.Enum<FoodItemType>(typeof(FoodItemType).FullName!, Library);
        // The serializer writes a class's own fields before the public ones it inherits.
        registry.Record<FoodInventoryData>(typeof(FoodInventoryData).FullName!, Library)
            .Member("quantity", r => r.quantity, (r, v) => r.quantity = v)
            .Member("foodItemType", r => r.foodItemType, (r, v) => r.foodItemType = v)
            .Member("textureReference", r => r.textureReference, (r, v) => r.textureReference = v)
            .Member("levelLock", r => r.levelLock, (r, v) => r.levelLock = v)
            .Member("itemId", r => r.itemId, (r, v) => r.itemId = v)
            .Member("itemNameLoc", r => r.itemNameLoc, (r, v) => r.itemNameLoc = v)
            .Member("itemDescLoc", r => r.itemDescLoc, (r, v) => r.itemDescLoc = v)
            .Member("uiReference", r => r.uiReference, (r, v) => r.uiReference = v);
        // Holds the state of a submission, including the writeSent and entryWritten flags, so both
        // survive a restart along with the ids and the photo path.
        registry.Record<Backend.PendingEntry>(typeof(Backend.PendingEntry).FullName!, Library)
            .Member("challengeId", r => r.challengeId, (r, v) => r.challengeId = v)
            .Member("scheduleId", r => r.scheduleId, (r, v) => r.scheduleId = v)
            .Member("photoPath", r => r.photoPath, (r, v) => r.photoPath = v)
            .Member("customBucket", r => r.customBucket, (r, v) => r.customBucket = v)
            .Member("url", r => r.url, (r, v) => r.url = v)
            .Member("entryId", r => r.entryId, (r, v) => r.entryId = v)
            .Member("writeSent", r => r.writeSent, (r, v) => r.writeSent = v)
            .Member("entryWritten", r => r.entryWritten, (r, v) => r.entryWritten = v)
            .Member("entriesClose", r => r.entriesClose, (r, v) => r.entriesClose = v);
        registry.Record<Judging.AverageStars>(typeof(Judging.AverageStars).FullName!, Library)
            .Member("averageStars", r => r.averageStars, (r, v) => r.averageStars = v)
            .Member("averageMysteryStars", r => r.averageMysteryStars, (r, v) => r.averageMysteryStars = v)
            .Member("averagePressureStars", r => r.averagePressureStars, (r, v) => r.averagePressureStars = v);
        // The segmentation values travel as one member, so a new value inside propertyValues needs
        // no further Member line, as long as its type is one the serializer can write.
        registry.Record<PlayerSegmentationProperties>(typeof(PlayerSegmentationProperties).FullName!, Library)
            .Member("propertyValues", r => r.propertyValues, (r, v) => r.propertyValues = v);
        return registry;
    }
}
