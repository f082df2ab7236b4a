// Replies of the pull-tab manufacturer and game servers. Amounts are whole cents.
namespace PulltabMessage;

public class ActivateResponse
{
    public string status = "";
    /// <summary>
    /// Null until filled, unlike the text fields, which start empty; test it before reading any
    /// device field.
    /// </summary>
    public Device? device;
}

public class Device
{
    public string device_id = "";
    public string device_alias = "";
    public string server = "";
    public string server_ssl = "";
    public string location_name = "";
    public string location_id = "";
    public string organization_name = "";
    public string business_date = "";
    public string timezone = "";
    public string msg_system = "";
}

public class CashAmountResponse
{
    public string status = "";
    public string version = "";
    public string current_time = "";
    /// <summary>
    /// Zero is also the starting value, so it cannot tell an empty balance from an amount never
    /// filled in. An int tops out at 2,147,483,647 cents, or 21,474,836.47.
    /// </summary>
    public int cash;
}

public class HackCashinResponse
{
    public string status = "";
    public string version = "";
    public string current_time = "";
    /// <summary>
    /// The amount sits one level down here, as session.cash, and a null session means there is none
    /// to read.
    /// </summary>
    public Session? session;
}

public class Session
{
    public string token = "";
    public string name = "";
    public int cash;
}

public class GameInfoForDeviceResponse
{
    public string status = "";
    public List<PulltabGame>? pulltab_games;
}

public class PulltabGame
{
    public string form = "";
    public string serial = "";
    public string title = "";
    public List<BonusGame>? bonusgames;
    public int wager;
    public int rows;
    public int columns;
    public List<Flare>? flare;
    public List<Paytable>? paytable;
    public bool autoclose;
    public int autocloselimit;
    public int ticketcount;
    /// <summary>
    /// Held as unparsed text that starts empty, so a parser must cope with "".
    /// </summary>
    public string opened_time = "";
    public string created_time = "";
    public float rtp;
}

public class BonusGame
{
    public string name = "";
    public string alias = "";
    public int freeplays;
}

public class Flare
{
    public int pays;
    public int count;
    public string bonus = "";
}

public class Paytable
{
    public List<string>? symbols;
    public int pays;
    public int count;
    public int index;
    public string mode = "";
}

public class GamePlayResponse
{
    public string status = "";
    public string command = "";
    /// <summary>
    /// A list, where the cash replies hold a single int; check for null and length before indexing.
    /// </summary>
    public List<int>? balance;
    public string form = "";
    public string serial = "";
    /// <summary>
    /// Symbols are reached through three nullable links: ticket?.play?.symbols gives null as soon
    /// as one is absent.
    /// </summary>
    public TicketResponse? ticket;
}

public class TicketResponse
{
    public Play? play;
}

public class Play
{
    public List<string>? symbols;
}
