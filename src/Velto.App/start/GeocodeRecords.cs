namespace Velto.App.Start;

/// <summary>A reverse-geocoding reply.</summary>
public class RootObject
{
    public List<Result>? results;
}

public class Result
{
    public AddressComponents? address_components;
    public string formatted_address = "";
    public Location? location;
    /// <summary>0 to 1; the most accurate answer is the one believed.</summary>
    public double accuracy;
    public string accuracy_type = "";
    public string source = "";
    /// <summary>Kilometres to the nearest state line when the geocoder finds one close by; null otherwise.</summary>
    public double? border_km;
}

public class AddressComponents
{
    public string number = "";
    public string street = "";
    public string suffix = "";
    public string postdirectional = "";
    public string formatted_street = "";
    public string city = "";
    public string county = "";
    public string state = "";
    public string zip = "";
    public string country = "";
}

public class Location
{
    public double lat;
    public double lng;
}
