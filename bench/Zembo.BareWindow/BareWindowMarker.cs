/// <summary>Lets the start-up bench find this program's assembly.</summary>
public static class BareWindowMarker;
