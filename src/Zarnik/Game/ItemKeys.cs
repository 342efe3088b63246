/*
 * Supplies compile-time strings for the data's fixed items, grouped by schema under the spellings
 * used in SchemaKeys. Each value is the bare item key; the schema appears only in the constant's
 * name, so a string such as "1" does not tell by itself that it belongs to Experience. Nothing
 * here creates an item or checks that one exists, so a value has to match the data's own key.
 * Because const values are compiled into the assemblies that use them, those need rebuilding after
 * a change.
 */
namespace Zarnik.Game;

/// <summary>
/// The item keys of the data resource, one constant per item, named after its schema and key.
/// Timers have none: their keys are the place identifiers of supply points, made at run time.
/// </summary>
public static class ItemKeys
{
    /// <summary>
    /// The vezizivData keys start with "Dragon", not with the schema's name, so a key cannot be
    /// built from the SchemaKeys string. Numbering starts at 1.
    /// </summary>
    public const string vezizivData_Dragon1 = "Dragon1";
    public const string vezizivData_Dragon2 = "Dragon2";
    public const string vezizivData_Dragon3 = "Dragon3";
    public const string vezizivData_Dragon4 = "Dragon4";
    public const string vezizivData_Dragon5 = "Dragon5";

    /// <summary>
    /// The number is part of the key: "User" alone is the schema's name, "User1" the item's.
    /// </summary>
    public const string User_User1 = "User1";

    /// <summary>
    /// These keys are plain decimal numbers without padding, so a level-like int turned into text
    /// gives the key directly: 7 becomes "7", while "07" would match nothing here. The prefix is
    /// also what makes the constant legal, since a C# identifier cannot start with a digit.
    /// </summary>
    public const string Experience_1 = "1";
    public const string Experience_2 = "2";
    public const string Experience_3 = "3";
    public const string Experience_4 = "4";
    public const string Experience_5 = "5";
    public const string Experience_6 = "6";
    public const string Experience_7 = "7";
    public const string Experience_8 = "8";
    public const string Experience_9 = "9";
    /// <summary>
    /// From here the keys have two digits, so sorting them as text breaks the numeric order: "10"
    /// comes before "2". Parse them to int before ordering or comparing.
    /// </summary>
    public const string Experience_10 = "10";
    public const string Experience_11 = "11";
    public const string Experience_12 = "12";
    public const string Experience_13 = "13";
    public const string Experience_14 = "14";
    public const string Experience_15 = "15";
    public const string Experience_16 = "16";
    public const string Experience_17 = "17";
    public const string Experience_18 = "18";
    public const string Experience_19 = "19";
    public const string Experience_20 = "20";
    public const string Experience_21 = "21";
    public const string Experience_22 = "22";
    public const string Experience_23 = "23";
    public const string Experience_24 = "24";
    public const string Experience_25 = "25";
    public const string Experience_26 = "26";
    public const string Experience_27 = "27";
    public const string Experience_28 = "28";
    public const string Experience_29 = "29";
    public const string Experience_30 = "30";
    /// <summary>
    /// The keys go on past GameRecords.MaxDragonLevel, which is 30, so the last Experience key must
    /// not be taken as the cap on a dragon's level; that cap is set in GameRecords.CreateStore.
    /// </summary>
    public const string Experience_31 = "31";
    public const string Experience_32 = "32";
    public const string Experience_33 = "33";
    public const string Experience_34 = "34";
    public const string Experience_35 = "35";
    public const string Experience_36 = "36";
    public const string Experience_37 = "37";
    public const string Experience_38 = "38";
    public const string Experience_39 = "39";
    public const string Experience_40 = "40";

    /// <summary>
    /// The key is the lower-case text "vezizivlevel" followed by an unpadded number from 1 to 60,
    /// so number 12 gives "vezizivlevel12". The casing differs from the schema's "VezizivPowerUp",
    /// which matters to an ordinal comparison.
    /// </summary>
    public const string VezizivPowerUp_vezizivlevel1 = "vezizivlevel1";
    public const string VezizivPowerUp_vezizivlevel2 = "vezizivlevel2";
    public const string VezizivPowerUp_vezizivlevel3 = "vezizivlevel3";
    public const string VezizivPowerUp_vezizivlevel4 = "vezizivlevel4";
    public const string VezizivPowerUp_vezizivlevel5 = "vezizivlevel5";
    public const string VezizivPowerUp_vezizivlevel6 = "vezizivlevel6";
    public const string VezizivPowerUp_vezizivlevel7 = "vezizivlevel7";
    public const string VezizivPowerUp_vezizivlevel8 = "vezizivlevel8";
    public const string VezizivPowerUp_vezizivlevel9 = "vezizivlevel9";
    public const string VezizivPowerUp_vezizivlevel10 = "vezizivlevel10";
    public const string VezizivPowerUp_vezizivlevel11 = "vezizivlevel11";
    public const string VezizivPowerUp_vezizivlevel12 = "vezizivlevel12";
    public const string VezizivPowerUp_vezizivlevel13 = "vezizivlevel13";
    public const string VezizivPowerUp_vezizivlevel14 = "vezizivlevel14";
    public const string VezizivPowerUp_vezizivlevel15 = "vezizivlevel15";
    public const string VezizivPowerUp_vezizivlevel16 = "vezizivlevel16";
    public const string VezizivPowerUp_vezizivlevel17 = "vezizivlevel17";
    public const string VezizivPowerUp_vezizivlevel18 = "vezizivlevel18";
    public const string VezizivPowerUp_vezizivlevel19 = "vezizivlevel19";
    public const string VezizivPowerUp_vezizivlevel20 = "vezizivlevel20";
    public const string VezizivPowerUp_vezizivlevel21 = "vezizivlevel21";
    public const string VezizivPowerUp_vezizivlevel22 = "vezizivlevel22";
    public const string VezizivPowerUp_vezizivlevel23 = "vezizivlevel23";
    public const string VezizivPowerUp_vezizivlevel24 = "vezizivlevel24";
    public const string VezizivPowerUp_vezizivlevel25 = "vezizivlevel25";
    public const string VezizivPowerUp_vezizivlevel26 = "vezizivlevel26";
    public const string VezizivPowerUp_vezizivlevel27 = "vezizivlevel27";
    public const string VezizivPowerUp_vezizivlevel28 = "vezizivlevel28";
    public const string VezizivPowerUp_vezizivlevel29 = "vezizivlevel29";
    public const string VezizivPowerUp_vezizivlevel30 = "vezizivlevel30";
    /// <summary>
    /// Numbers from 31 up lie outside the 1 to 30 range that GameRecords.CreateStore sets for
    /// vezizivData.Level, so the suffix cannot be matched one to one with that field over the whole
    /// run of keys.
    /// </summary>
    public const string VezizivPowerUp_vezizivlevel31 = "vezizivlevel31";
    public const string VezizivPowerUp_vezizivlevel32 = "vezizivlevel32";
    public const string VezizivPowerUp_vezizivlevel33 = "vezizivlevel33";
    public const string VezizivPowerUp_vezizivlevel34 = "vezizivlevel34";
    public const string VezizivPowerUp_vezizivlevel35 = "vezizivlevel35";
    public const string VezizivPowerUp_vezizivlevel36 = "vezizivlevel36";
    public const string VezizivPowerUp_vezizivlevel37 = "vezizivlevel37";
    public const string VezizivPowerUp_vezizivlevel38 = "vezizivlevel38";
    public const string VezizivPowerUp_vezizivlevel39 = "vezizivlevel39";
    public const string VezizivPowerUp_vezizivlevel40 = "vezizivlevel40";
    public const string VezizivPowerUp_vezizivlevel41 = "vezizivlevel41";
    public const string VezizivPowerUp_vezizivlevel42 = "vezizivlevel42";
    public const string VezizivPowerUp_vezizivlevel43 = "vezizivlevel43";
    public const string VezizivPowerUp_vezizivlevel44 = "vezizivlevel44";
    public const string VezizivPowerUp_vezizivlevel45 = "vezizivlevel45";
    public const string VezizivPowerUp_vezizivlevel46 = "vezizivlevel46";
    public const string VezizivPowerUp_vezizivlevel47 = "vezizivlevel47";
    public const string VezizivPowerUp_vezizivlevel48 = "vezizivlevel48";
    public const string VezizivPowerUp_vezizivlevel49 = "vezizivlevel49";
    public const string VezizivPowerUp_vezizivlevel50 = "vezizivlevel50";
    public const string VezizivPowerUp_vezizivlevel51 = "vezizivlevel51";
    public const string VezizivPowerUp_vezizivlevel52 = "vezizivlevel52";
    public const string VezizivPowerUp_vezizivlevel53 = "vezizivlevel53";
    public const string VezizivPowerUp_vezizivlevel54 = "vezizivlevel54";
    public const string VezizivPowerUp_vezizivlevel55 = "vezizivlevel55";
    public const string VezizivPowerUp_vezizivlevel56 = "vezizivlevel56";
    public const string VezizivPowerUp_vezizivlevel57 = "vezizivlevel57";
    public const string VezizivPowerUp_vezizivlevel58 = "vezizivlevel58";
    public const string VezizivPowerUp_vezizivlevel59 = "vezizivlevel59";
    public const string VezizivPowerUp_vezizivlevel60 = "vezizivlevel60";

    /// <summary>
    /// Differs from the schema name "MarkerInfo" only in its first letter, so swapping the two
    /// strings is easy to overlook.
    /// </summary>
    public const string MarkerInfo_markerInfo = "markerInfo";

    /// <summary>
    /// The word is "State" here, not "Info" as in the schema's name, so this key cannot be worked
    /// out from SchemaKeys.MarkerInfoList.
    /// </summary>
    public const string MarkerInfoList_markerStateList = "markerStateList";

    /// <summary>
    /// The list has a fixed key even though the single Timer records it holds are keyed at run
    /// time.
    /// </summary>
    public const string TimerList_CDTimer = "CDTimer";

    /// <summary>
    /// Nest numbers start at 1 while species ids start at 0, so "NestData1" goes with species 0 and
    /// "NestData5" with species 4.
    /// </summary>
    public const string NestData_NestData1 = "NestData1";
    public const string NestData_NestData2 = "NestData2";
    public const string NestData_NestData3 = "NestData3";
    public const string NestData_NestData4 = "NestData4";
    public const string NestData_NestData5 = "NestData5";
}
