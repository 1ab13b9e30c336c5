using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

public interface ITrackingAuthorizationListener
{
    void NotDetermined();
    void Restricted();
    void Denied();
    void Authorized();
}
