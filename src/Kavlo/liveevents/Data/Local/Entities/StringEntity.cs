using Kavlo.Core.DB;

namespace Quillbrook.LiveOps.Core.Data.Local.Entities
{
    /// <summary>A row of the text query: ID and the text in the asked language.</summary>
    public class StringEntity
    {
        public string ID { get; set; }
        public string Text { get; set; }

        public static StringEntity FromDataRow(object[] row) => new StringEntity
        {
            ID = DbCells.Text(row, 0),
            Text = DbCells.Text(row, 1),
        };

        public object[] InsertArgs => new object[] { ID, Text };
    }
}
