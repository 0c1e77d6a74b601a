using System.ComponentModel;

namespace CraneHaul.Engine.Services;

/// <summary>
/// Base of an options object for the debug console: its public numeric properties with a getter and a
/// setter are listed, grouped by <see cref="CategoryAttribute"/> and named by <see cref="DisplayNameAttribute"/>
/// (else by the property's name). Setters raise <see cref="PropertyChanged"/> so the console refreshes.
/// </summary>
public abstract class DebugOptions : INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;

    protected void OnPropertyChanged(string propertyName) =>
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
}
