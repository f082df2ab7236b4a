using System.Globalization;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>The player's league profile as read from the profile form page.</summary>
public class KVXUserData
{
    public string userID = "";
    public string screenName = "";
    public string firstName = "";
    public string middleName = "";
    public string lastName = "";
    /// <summary>Null when the page's date could not be read.</summary>
    public KVXBirthday? birthday;
    public string phone = "";
    public string email = "";
    public string timezone = "";
    public string genderCode = "";
    public string shirtSize = "";
    public string mailAddress = "";
    public string city = "";
    public string state = "";
    public string zipcode = "";
}

/// <summary>A birthday as the site shows it, and split into month name, day and year.</summary>
public class KVXBirthday
{
    public string birthday = "";
    /// <summary>Abbreviated month name ("MMM").</summary>
    public string month = "";
    /// <summary>Day of the month without a leading zero.</summary>
    public string day = "";
    /// <summary>Four-digit year.</summary>
    public string year = "";

    /// <summary>Reads the text as a date in the device's conventions; false (and logged) when it is not one.</summary>
    public bool FillFromDateTimeString(string text)
    {
        birthday = text ?? "";
        if (!DateTime.TryParse(birthday, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var date))
        {
            Debug.Log($"ERROR PARSING BIRTHDAY :: '{birthday}' is not a date");
            return false;
        }
        month = date.ToString("MMM", CultureInfo.CurrentCulture);
        day = date.Day.ToString(CultureInfo.InvariantCulture);
        year = date.Year.ToString("0000", CultureInfo.InvariantCulture);
        return true;
    }
}
