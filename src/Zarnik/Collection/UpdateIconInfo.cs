namespace Zarnik.Collection;

/// <summary>Tells the collection's icons that a dragon's details may have changed.</summary>
public delegate void UpdateIconInfo();
