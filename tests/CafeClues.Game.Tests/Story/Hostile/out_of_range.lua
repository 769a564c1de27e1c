-- Numbers outside the range of the field they are given for.
function MissionNumber(f)
    return f:Mission(70000, "m", {}, {}, 1, {}, {}) -- stops here
end

function Dependency(f)
    return f:Mission(1, "m", { 1, -1 }, {}, 1, {}, {}) -- stops here
end

function MissionsAtOnce(f)
    return f:Investigation(256, {}) -- stops here
end

function ActionType(f)
    return f:Action(300, 0, nil) -- stops here
end

function Field(f)
    local m = f:Mission(1, "m", {}, {}, 1, {}, {})
    m.num = -1 -- stops here
    return m
end

function NotANumber(f)
    return f:InvestigationRestriction(0 / 0, ">=") -- stops here
end

function Edges(f)
    local m = f:Mission(65535, "m", { 0, 65535 }, {}, -2147483648, {}, {})
    m.actionCount = 2147483647
    return m
end

function Scene()
    SetInt("big", 1e10) -- stops here
end
