namespace NitroLane;

/// <summary>An event handler. Delegates built from the same owner and method compare equal, which removal relies on.</summary>
public delegate void OnActionHandler(object parameter);
