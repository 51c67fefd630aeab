// Room and player custom properties: string keys to boxed values (int, float, string, bool, ...).
global using PropertyTable = System.Collections.Generic.Dictionary<string, object?>;
