namespace Vorlik;

/// <summary>Common base of every adapter.</summary>
public interface IAPI { }
