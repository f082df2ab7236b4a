namespace Velto.App.Realtime;

/// <summary>The chat rules reply of the promo host.</summary>
public class ChatRuleList
{
    public string status = "";
    public string current_time = "";
    public string version = "";
    public ChatRule[]? answer;
}

/// <summary>One banned-word rule: a regular expression matched without regard to case.</summary>
public class ChatRule
{
    public int id_user_id_rules;
    public string pattern = "";
}
