using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine;

namespace Services.Analytics;

public enum TrackingAnswer
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}
