-- One function of many instant commands, and as many instant nested bodies: they all finish at once.
function Scene()
    for i = 1, 50000 do SetInt("count", i) end
    for i = 1, 20000 do Sequence(function() SetInt("nested", i) end) end
end
