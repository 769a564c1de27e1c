-- One library call asked to return a hundred million values.
function Scene()
    local a = unpack({}, 1, 1e8) -- stops here
end
