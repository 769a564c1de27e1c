-- table.concat of many long strings.
function Scene()
    local parts = {}
    for i = 1, 8 do parts[i] = string.rep("y", 200000) end
    local all = table.concat(parts, ",") -- stops here
end
