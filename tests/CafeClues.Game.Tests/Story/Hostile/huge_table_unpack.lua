-- The same through the table library's name for it.
function Scene()
    local a = table.unpack({}, -1e8, 1e8) -- stops here
end
